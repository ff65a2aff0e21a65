/*
 * Checks the menu as a whole: how DevMenuManager.Initialize turns a page's widgets into views on
 * the canvas, and how the menu is opened, closed and rebuilt. Pages are built first and then
 * handed to Initialize. Opening goes through the floating button, the F1 key, a four-finger tap or
 * a direct call, and pages hear of it through DevCanvas_OnDevContentEnable, which Recorder logs.
 * Scripted input takes effect only when Runtime.Tick runs a frame.
 */
using DevMenu;
using Qentor.Engine;

namespace Qentor.Game.Tests.DevMenu;

public sealed class DevMenuTests : DevMenuTest
{
    /// <summary>
    /// Stands for a widget type the menu has no view for, so building it throws.
    /// </summary>
    private sealed class OddWidget() : Widget("odd");

    private sealed class OddPage : BaseDevContent
    {
        public OddPage(Widget? extra)
        {
            AddSeparator("before");
            // A null is let through here on purpose, so that it is the build that meets it and not
            // the page's constructor.
            Add(extra!);
            AddSeparator("after");
        }
    }

    private sealed class Recorder : BaseDevContent
    {
        public List<bool> Seen { get; } = new();

        public override void DevCanvas_OnDevContentEnable(bool isShowing) => Seen.Add(isShowing);
    }

    /// <summary>
    /// Reads the labels from the built views and not from the page, so it shows what was really
    /// made. Inactive labels count too, because the menu may be closed, and a view without a label
    /// gives an empty string.
    /// </summary>
    private static List<string> BuiltLabels()
    {
        var parent = Canvas.DevMenu.widgetsParent!;
        return Enumerable.Range(0, parent.ChildCount)
            .Select(i => parent.GetChild(i).GameObject.GetComponentInChildren<Label>(includeInactive: true)?.Text ?? "").ToList();
    }

    [Fact]
    public void Initialize_BuildsOneViewPerWidgetInOrder_AndASecondPageAppends()
    {
        var first = new BaseDevContent().AddSeparator("one").AddDropdownWidget("d", ["a", "b"], null, 1, "dd");
        var second = new BaseDevContent().AddTumblerWidget("two", true, _ => { });
        DevMenuManager.Initialize(first);
        DevMenuManager.Initialize(second);

        // Each page starts with its own opacity slider, so that label appears once per page.
        Assert.Equal(["Прозрачность меню", "one", "d", "Прозрачность меню", "two"], BuiltLabels());
        Assert.All(first.Widgets.Concat(second.Widgets), w => Assert.NotNull(w.InstantiatedWidget));
        var dropdown = first.GetWidget<UIDropdownWidget>("dd");
        Assert.NotNull(dropdown);
        Assert.Equal(1, dropdown.dropdown!.Value);
        Assert.Equal(["a", "b"], dropdown.dropdown.Options.Select(o => o.Text));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnknownOrEmptyWidget_StopsTheBuild_KeepingEarlierViews(bool empty)
    {
        var page = new OddPage(empty ? null : new OddWidget());
        Assert.Throws<NotImplementedException>(() => DevMenuManager.Initialize(page));
        // A failed build is not rolled back: the views made before the bad widget stay, and
        // "after" is never reached.
        Assert.Equal(["Прозрачность меню", "before"], BuiltLabels());
    }

    [Fact]
    public void MissingTemplate_IsAClearError()
    {
        Resources.Clear();
        DevCanvas.ForgetTemplate();
        var error = Assert.Throws<InvalidOperationException>(() => DevMenuManager.Initialize(new BaseDevContent()));
        Assert.Contains("DevCanvas", error.Message);
    }

    [Fact]
    public void OpenAndClose_SwapPanelAndButton_AndTellEveryPage()
    {
        var page = new Recorder();
        DevMenuManager.Initialize(page);
        var canvas = Canvas;
        Assert.False(canvas.IsOpen);
        Assert.True(canvas.buttonDevMenu!.GameObject.ActiveSelf);

        canvas.buttonDevMenu.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(canvas.IsOpen);
        Assert.False(canvas.buttonDevMenu.GameObject.ActiveSelf);

        canvas.DevMenu.buttonClose!.OnClick.Invoke();
        Assert.False(canvas.IsOpen);
        Assert.True(canvas.buttonDevMenu.GameObject.ActiveSelf);

        canvas.ChangeDevMenuVisibility(true);
        DevMenuManager.HideDevMenu();
        Assert.False(canvas.IsOpen);
        // One entry per change of state, whichever way it was caused. Initialize itself reports
        // nothing.
        Assert.Equal([true, false, true, false], page.Seen);
        GC.KeepAlive(page);
    }

    [Fact]
    public void OpacitySlider_SetsOnlyTheBackgroundAlpha_AndItsStartValueIsNotSent()
    {
        var page = new BaseDevContent();
        DevMenuManager.Initialize(page);
        var background = Canvas.DevMenu.menuOpacityImage!;
        var designed = background.Color;

        View<UISliderWidget>(page.Widgets[0]).slider!.Value = 0.25f;
        Assert.Equal(designed with { A = 0.25f }, background.Color);
        // Guards the check above: had the designed alpha already been 0.25, moving the slider
        // would have proved nothing.
        Assert.NotEqual(0.25f, designed.A);
    }

    [Fact]
    public void F1_OpensAndClosesTheMenu()
    {
        DevMenuManager.Initialize(new BaseDevContent());
        Script.TapKey(KeyCode.F1);
        Runtime.Tick();
        Assert.True(Canvas.IsOpen);
        Script.TapKey(KeyCode.F1);
        Runtime.Tick();
        Assert.False(Canvas.IsOpen);
    }

    /// <summary>
    /// Three fingers are too few, five are too many, and with four down and three lifted one still
    /// rests on the screen, so none of these opens the menu.
    /// </summary>
    [Theory]
    [InlineData(4, 4, true)]
    [InlineData(3, 3, false)]
    [InlineData(4, 3, false)]
    [InlineData(5, 5, false)]
    public void FingersReleasedTogether_OpenOnlyWhenExactlyFour(int fingers, int lifted, bool opens)
    {
        DevMenuManager.Initialize(new BaseDevContent());
        for (int i = 0; i < fingers; i++) Script.FingerDown(i, new Vector2(100 + 50 * i, 300));
        // Presses and releases need separate frames, so that the fingers are seen down before they
        // are seen lifted.
        Runtime.Tick();
        for (int i = 0; i < lifted; i++) Script.FingerUp(i);
        Runtime.Tick();
        Assert.Equal(opens, Canvas.IsOpen);
    }

    [Fact]
    public void FourFingers_WhileOpen_KeepItOpenWithoutAnotherEvent()
    {
        var page = new Recorder();
        DevMenuManager.Initialize(page);
        Canvas.ChangeDevMenuVisibility(true);
        for (int i = 0; i < 4; i++) Script.FingerDown(i, new Vector2(100 + 50 * i, 300));
        Runtime.Tick();
        for (int i = 0; i < 4; i++) Script.FingerUp(i);
        Runtime.Tick();
        Assert.True(Canvas.IsOpen);
        // The gesture only opens. On an open menu it neither closes it nor tells the page again.
        Assert.Equal([true], page.Seen);
        GC.KeepAlive(page);
    }

    [Fact]
    public void SceneChange_LeavesNoCanvas_AndTheNextInitializeBuildsAFreshOne()
    {
        DevMenuManager.Initialize(new BaseDevContent());
        var first = Canvas;
        SceneManager.Register("Empty", _ => { });
        SceneManager.LoadSceneImmediate("Empty");
        Runtime.Tick();
        Assert.False(DevCanvas.Exists);
        DevMenuManager.Initialize(new BaseDevContent());
        Assert.NotSame(first, Canvas);
        // Only the new page's opacity slider is there, so nothing was carried over from the first
        // canvas.
        Assert.Single(BuiltLabels());
    }
}
