/*
 * Checks the widget views on a built canvas: what they show at the start, when they call back and
 * with what value. Most tests make a page with one widget, have Build initialize and open the
 * menu, then press the view's buttons or set its values and compare the collected callbacks. The
 * last two tests cover the floating button that opens the menu, one of them with scripted pointers
 * and an event system.
 */
using DevMenu;
using Qentor.Engine;

namespace Qentor.Game.Tests.DevMenu;

public sealed class WidgetViewTests : DevMenuTest
{
    /// <summary>
    /// The index counts the opacity slider that starts each page, so the first widget a test adds
    /// is at 1.
    /// </summary>
    private T Build<T>(BaseDevContent page, int index) where T : Component
    {
        DevMenuManager.Initialize(page);
        Canvas.ChangeDevMenuVisibility(true);
        return View<T>(page.Widgets[index]);
    }

    [Fact]
    public void Switch_WrapsBothWays_AndCallsEachGivenCallbackOnceInOrder()
    {
        var calls = new List<string>();
        var page = new BaseDevContent();
        page.AddSwitchWidget("s", ["a", "b", "c"], 0, (string _) => { });
        var view = Build<UISwitchWidget>(page, 1);
        // Re-initialise on a fresh view with all three callbacks to check their order.
        var all = Canvas.DevMenu.switchWidget!.Instantiate();
        // This is a separate copy made from the template, so the page's own view stays on "a", as
        // the last line of the test confirms.
        all.Init("s", ["a", "b", "c"], 0, v => calls.Add("value " + v), i => calls.Add("index " + i), (i, v) => calls.Add($"change {i} {v}"));
        Assert.Equal("a", all.selectedText!.Text);

        // Going left from 0 wraps to the last entry, 2. The callbacks run as change, value, index,
        // which is not the order in which Init takes them.
        all.leftButton!.OnClick.Invoke();
        Assert.Equal((2, "c"), (all.Current, all.selectedText.Text));
        Assert.Equal(["change 2 c", "value c", "index 2"], calls);

        calls.Clear();
        // Going right from 2 wraps back to 0.
        all.rightButton!.OnClick.Invoke();
        Assert.Equal((0, "a"), (all.Current, all.selectedText.Text));
        Assert.Equal(["change 0 a", "value a", "index 0"], calls);
        Assert.Equal("a", view.selectedText!.Text);
    }

    [Fact]
    public void Slider_ShowsOneDecimal_AndStaysQuietUntilMoved()
    {
        var got = new List<float>();
        var page = new BaseDevContent().AddSlider("s", 0.27f, 0f, 2f, got.Add);
        var view = Build<UISliderWidget>(page, 1);
        Assert.Equal(("0.3", "0.0", "2.0"), (view.sliderValue!.Text, view.minValue!.Text, view.maxValue!.Text));
        Assert.Empty(got);

        view.slider!.Value = 1.25f;
        Assert.Equal([1.25f], got);
        // The label rounds to one decimal, and 1.25 lies exactly halfway and goes up, while the
        // callback received the full 1.25.
        Assert.Equal("1.3", view.sliderValue.Text);
    }

    [Fact]
    public void Tumbler_ShowsState_AndAClickFlipsAndReports()
    {
        var got = new List<bool>();
        var page = new BaseDevContent().AddTumblerWidget("t", true, got.Add);
        var view = Build<UITumblerWidget>(page, 1);
        Assert.Equal(("t", "ON"), (view.label!.Text, view.text!.Text));
        view.button!.OnClick.Invoke();
        view.button.OnClick.Invoke();
        // The callback gets the state after the flip: ON goes to false, then back to true.
        Assert.Equal([false, true], got);
        Assert.Equal("ON", view.text.Text);
    }

    [Fact]
    public void Button_AndInput_ForwardToThePage()
    {
        int clicks = 0;
        var typed = new List<int>();
        var page = new BaseDevContent().AddButtonWidget("b", "GO", () => clicks++).AddInputIntWidget("i", typed.Add);
        DevMenuManager.Initialize(page);
        var button = View<UIButtonWidget>(page.Widgets[1]);
        Assert.Equal("GO", button.text!.Text);
        button.button!.OnClick.Invoke();
        Assert.Equal(1, clicks);

        var input = View<UIInputWidget>(page.Widgets[2]);
        // Typing alone sends nothing; the set button does. "12a" is dropped when it is pressed, so
        // only 12 arrives.
        input.inputField!.Text = "12a";
        input.buttonSet!.OnClick.Invoke();
        input.inputField.Text = "12";
        input.buttonSet.OnClick.Invoke();
        Assert.Equal([12], typed);
    }

    [Fact]
    public void Colour_AlphaSliderSendsThePickersColourWithTheNewAlpha()
    {
        var got = new List<Color>();
        var start = new Color(1f, 0f, 0f, 0.2f);
        var page = new BaseDevContent().AddColorWidget("c", start, got.Add);
        var view = Build<UIColorWidget>(page, 1);
        var alpha = view.alphaSlider!;
        // The slider reads 1.0 although the start colour has an alpha of 0.2, and building the
        // view sends no colour.
        Assert.Equal(("Альфа канал", "1.0"), (alpha.labelText!.Text, alpha.sliderValue!.Text));
        Assert.Empty(got);

        alpha.slider!.Value = 0.5f;
        var c = Assert.Single(got);
        Assert.Equal(0.5f, c.A);
        // Red and green come back through the picker and are compared to three decimals, while the
        // alpha is taken from the slider and must match exactly.
        Assert.Equal(1f, c.R, 3);
        Assert.Equal(0f, c.G, 3);
    }

    [Fact]
    public void Dropdown_OptionsCanBeReplacedLater_AndPicksReport()
    {
        var got = new List<int>();
        var page = new BaseDevContent().AddDropdownWidget("d", ["a", "b"], got.Add, 0, "dd");
        DevMenuManager.Initialize(page);
        var view = page.GetWidget<UIDropdownWidget>("dd")!;
        view.SetOptions(["x", "y", "z"]);
        Assert.Equal(["x", "y", "z"], view.dropdown!.Options.Select(o => o.Text));
        view.dropdown.Value = 2;
        // Only the last report is checked, so the test does not depend on whether replacing the
        // options reported anything.
        Assert.Equal(2, got[^1]);
    }

    [Fact]
    public void RadioButtons_ReportOnlyANewChoice()
    {
        var got = new List<int>();
        var page = new BaseDevContent().AddRadiobuttonsWidget("r", ["one", "two", "three"], got.Add, 1);
        var view = Build<UIRadioButtonsWidget>(page, 1);
        Assert.Equal(["one", "two", "three"], view.Toggles.Select(t => t.GetComponentInChildren<Label>(true)!.Text));
        Assert.Equal([false, true, false], view.Toggles.Select(t => t.IsOn));

        // This toggle is already on, so setting it again is not a new choice.
        view.Toggles[1].IsOn = true;
        Assert.Empty(got);
        view.Toggles[2].IsOn = true;
        // Choosing 2 also switches toggle 1 off, but that side effect is not reported: there is
        // one call, for the new choice.
        Assert.Equal([2], got);
        Assert.Equal(2, view.CurrentSelected);
        Assert.False(view.Toggles[1].IsOn);
    }

    [Fact]
    public void FloatingButton_HidesItsImageButStaysClickable()
    {
        DevMenuManager.Initialize(new BaseDevContent());
        var button = Canvas.buttonDevMenu!;
        var designed = button.image!.Color;
        button.HideImage();
        // Hiding only makes the image fully transparent and leaves the object in place, so the
        // button can still open the menu. ShowImage must then bring back the designed colour.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), button.image.Color);
        button.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(Canvas.IsOpen);
        button.ShowImage();
        Assert.Equal(designed, button.image.Color);
    }

    [Fact]
    public void DraggingTheFloatingButton_MovesIt_AndReleasingIsNotAClick()
    {
        var pointers = new ScriptedPointers();
        var events = new GameObject("Events").AddComponent<EventSystem>();
        events.PointerSource = pointers;
        DevMenuManager.Initialize(new BaseDevContent());
        Runtime.Tick();
        var rect = Canvas.buttonDevMenu!.GetComponent<RectTransform>()!;
        var centre = rect.GetScreenRect().Center;
        var start = rect.AnchoredPosition;

        pointers.PressMouse(centre);
        Runtime.Tick();
        // Moves the held pointer up 12 units a frame, 60 in all, so that the release ends a drag
        // and is not taken for a click.
        for (int i = 1; i <= 5; i++)
        {
            pointers.PressMouse(centre + new Vector2(0f, 12f * i));
            Runtime.Tick();
        }
        pointers.ReleaseMouse();
        Runtime.Tick();
        Assert.False(Canvas.IsOpen);
        Assert.NotEqual(start, rect.AnchoredPosition);

        // The button has moved, so its centre is read again. A press and release on the spot must
        // open the menu, which shows that the earlier drag does not block later clicks.
        var moved = rect.GetScreenRect().Center;
        pointers.PressMouse(moved);
        Runtime.Tick();
        pointers.ReleaseMouse();
        Runtime.Tick();
        Assert.True(Canvas.IsOpen);
    }
}
