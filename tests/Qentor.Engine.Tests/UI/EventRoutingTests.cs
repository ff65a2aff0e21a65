/*
 * Drives scripted pointers through the event system and checks which object a raycast finds and
 * which handlers then run, in which order. Recorder widgets write into one shared log, so a test
 * can compare a whole press, drag and release as a single sequence. Input is staged on Pointers
 * and takes effect at the next Frame, which is why the steps alternate between the two. Points are
 * given from the canvas centre and turned into screen pixels by At, which fits the 1920x1080
 * screen set by the base class.
 */
using Qentor.Engine;

namespace Qentor.Engine.Tests.UI;

public sealed class EventRoutingTests : UiTest
{
    /// <summary>
    /// Shared by the recorders of one test; xUnit builds a new instance for each test, so it starts
    /// empty.
    /// </summary>
    private readonly List<string> log = new();

    /// <summary>
    /// Builds a centred box and puts a recorder on it. The recorder is returned, not the image, so
    /// callers reach the Image through GetComponent.
    /// </summary>
    private EventRecorder Recorded(Component parent, string name, Vector2 position, Vector2 size)
    {
        var img = Box(parent, name, position, size);
        var r = Add<EventRecorder>(img);
        // Replaces the recorder's own list, so that events of different widgets land in one list
        // in the order they happened.
        r.Log = log;
        return r;
    }

    private string? HitAt(Vector2 screen) => Events.Raycast(screen).GameObject?.Name;

    /// <summary>
    /// Changes one condition at a time and raycasts again with no Frame between, so each change
    /// must show in the very next Raycast.
    /// </summary>
    [Fact]
    public void Raycast_FindsTheTopmostTarget_BySortOrderThenHierarchy_SkippingPassThroughAndInactive()
    {
        // "below" spans x -100..100 and "above" -50..50, so x 80 lies only in the lower one and x
        // 300 in neither.
        Recorded(Canvas, "below", Vector2.Zero, new Vector2(200, 200));
        var above = Recorded(Canvas, "above", Vector2.Zero, new Vector2(100, 100));
        Assert.Equal("above", HitAt(At(0, 0)));
        Assert.Equal("below", HitAt(At(80, 0)));
        Assert.Null(HitAt(At(300, 0)));

        above.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Equal("below", HitAt(At(0, 0)));
        above.GetComponent<Image>()!.RaycastTarget = true;

        // A canvas created earlier but sorted higher wins over later siblings of the lower canvas.
        var top = MakeCanvas("TopCanvas", 5);
        var popup = Recorded(top, "popup", Vector2.Zero, new Vector2(50, 50));
        Assert.Equal("popup", HitAt(At(0, 0)));
        // The fixture's canvas has order 0, so -1 puts the popup's canvas under it and "above"
        // wins at the same point.
        top.SortingOrder = -1;
        Assert.Equal("above", HitAt(At(0, 0)));
        top.SortingOrder = 5;

        var group = Add<CanvasGroup>(popup);
        group.BlocksRaycasts = false;
        Assert.Equal("above", HitAt(At(0, 0)));
        // Restored so that the next step tests the inactive object alone.
        group.BlocksRaycasts = true;

        popup.GameObject.SetActive(false);
        Assert.Equal("above", HitAt(At(0, 0)));
        above.GameObject.SetActive(false);
        Assert.Equal("below", HitAt(At(0, 0)));
    }

    [Fact]
    public void Click_IsDownAndUpOnTheSameWidget_AndUpGoesToThePressedOne()
    {
        Recorded(Canvas, "a", new Vector2(-200, 0), new Vector2(100, 100));
        Recorded(Canvas, "b", new Vector2(200, 0), new Vector2(100, 100));
        // The recorder also handles drags; with a usual threshold the 400-pixel move below would
        // add drag entries to the log.
        Events.PixelDragThreshold = 10000;

        // The lift ends the touch, so the exit comes after the click, in the same sequence.
        Tap(At(-200, 0));
        Assert.Equal(new[] { "a:enter", "a:down", "a:up", "a:click", "a:exit" }, log);

        log.Clear();
        Pointers.Touch(0, At(-200, 0));
        Frame();
        // The finger jumps from "a" to "b" while still down: enter and exit follow the position,
        // but the up goes to "a", which took the press. Released over another widget, neither gets
        // a click.
        Pointers.Touch(0, At(200, 0));
        Frame();
        Pointers.Lift(0);
        Frame();
        Assert.Equal(new[] { "a:enter", "a:down", "a:exit", "b:enter", "a:up", "b:exit" }, log);
    }

    [Fact]
    public void PointerExit_ArrivesWhenAPressedPointerLeaves_AndMouseHoverEntersAndExits()
    {
        Recorded(Canvas, "button", Vector2.Zero, new Vector2(100, 100));
        // Moving without a button first makes the enter come from hovering, a frame before the
        // press.
        Pointers.MoveMouse(At(0, 0));
        Frame();
        Pointers.PressMouse(At(0, 0));
        Frame();
        Pointers.MoveMouse(At(0, 5));
        Frame();
        // x 400 is far outside the half width of 50, so the exit comes while the button is still
        // held.
        Pointers.MoveMouse(At(400, 0));
        Frame();
        Pointers.ReleaseMouse();
        Frame();
        // Drag entries are filtered out to compare only hover and press order; the end of the drag
        // is checked on its own below.
        Assert.Equal(new[] { "button:enter", "button:down", "button:exit", "button:up" }, log.Where(l => !l.Contains("drag")));
        Assert.Contains("button:enddrag", log);
        Assert.DoesNotContain("button:click", log);
    }

    [Fact]
    public void Drag_BeginsPastTheThreshold_ThenDragsEveryMove_AndEndsOnRelease()
    {
        // Reaches x 150 on either side, so the finger stays over the handle through the whole drag
        // to x 60.
        Recorded(Canvas, "handle", Vector2.Zero, new Vector2(300, 300));
        Pointers.Touch(3, At(0, 0));
        Frame();
        // 5 pixels is under the default threshold, so nothing is added to the log.
        Pointers.Touch(3, At(5, 0));
        Frame();
        Assert.Equal(new[] { "handle:enter", "handle:down" }, log);
        Pointers.Touch(3, At(30, 0));
        Frame();
        // Same point again: a still finger sends no drag. The log therefore holds two drags, one
        // for x 30 in the frame the drag begins and one for x 60.
        Pointers.Touch(3, At(30, 0));
        Frame();
        Pointers.Touch(3, At(60, 0));
        Frame();
        Pointers.Lift(3);
        Frame();
        // The press and the drag share one handler, so the release still clicks.
        Assert.Equal(new[] { "handle:enter", "handle:down", "handle:begindrag", "handle:drag", "handle:drag", "handle:up", "handle:click", "handle:enddrag", "handle:exit" }, log);
        Frame();
        Assert.Null(Events.GetPointerEventData(3));
    }

    /// <summary>
    /// The item takes the press but the recorder on its parent takes the drag. These are two
    /// different objects, and that is what cancels the click.
    /// </summary>
    [Fact]
    public void DragStartedAwayFromThePressTarget_CancelsItsClick()
    {
        var list = Recorded(Canvas, "list", Vector2.Zero, new Vector2(400, 400));
        var button = Box(list, "item", Vector2.Zero, new Vector2(100, 100));
        var clicks = 0;
        Add<Button>(button).OnClick.AddListener(() => clicks++);
        Pointers.Touch(0, At(0, 0));
        Frame();
        Pointers.Touch(0, At(0, 40));
        Frame();
        // Back over the item before the lift, so the missing click comes from the drag and not
        // from where the finger was released.
        Pointers.Touch(0, At(0, 0));
        Frame();
        Pointers.Lift(0);
        Frame();
        Assert.Equal(0, clicks);
        Assert.Contains("list:begindrag", log);

        // The cancelling lasts for one press only; a plain tap clicks again.
        Tap(At(0, 0));
        Assert.Equal(1, clicks);
    }

    // A floating button that follows the finger and takes its click handler off while dragged.
    private sealed class Floating : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Clicks;

        public void Click() => Clicks++;

        public void OnBeginDrag(PointerEventData e) { }

        public void OnDrag(PointerEventData e)
        {
            // On this screen-space canvas a position is in pixels, so the pointer's position can
            // be assigned directly and the pivot lands under the finger.
            GetComponent<RectTransform>()!.Position = new Vector3(e.Position, 0);
            // Delegates are equal when target and method match, so this finds the listener the
            // test added from the same method.
            GetComponent<Button>()!.OnClick.RemoveListener(Click);
        }

        /// <summary>
        /// On release the click is sent before the end of the drag, so the listener is still
        /// missing for that click and back for the next tap.
        /// </summary>
        public void OnEndDrag(PointerEventData e) => GetComponent<Button>()!.OnClick.AddListener(Click);
    }

    [Fact]
    public void DraggedButton_FollowsThePointer_AndReleasingAfterTheDragIsNoClick()
    {
        var img = Box(Canvas, "floating", Vector2.Zero, new Vector2(100, 100));
        var button = Add<Button>(img);
        var floating = Add<Floating>(img);
        button.OnClick.AddListener(floating.Click);

        Pointers.Touch(0, At(0, 0));
        Frame();
        Pointers.Touch(0, At(300, 100));
        Frame();
        Pointers.Lift(0);
        Frame();
        Assert.Equal(0, floating.Clicks);
        // At scale 1, with the anchor in the canvas centre, the screen point At(300, 100) is the
        // anchored position (300, 100).
        Assert.Equal(new Vector2(300, 100), img.RectTransform.AnchoredPosition);

        Tap(At(300, 100));
        Assert.Equal(1, floating.Clicks);
    }

    [Fact]
    public void IsPointerOverGameObject_IsTruePerFingerOnlyOverAWidget()
    {
        var b = Box(Canvas, "button", Vector2.Zero, new Vector2(100, 100));
        Add<Button>(b);
        Pointers.Touch(0, At(0, 0));
        // Finger 1 is down at the same time but well outside the 100-unit box, so the answers must
        // be kept per finger.
        Pointers.Touch(1, At(600, 300));
        Frame();
        Assert.True(Events.IsPointerOverGameObject(0));
        Assert.False(Events.IsPointerOverGameObject(1));
        Pointers.Lift(0);
        Frame();
        Frame();
        Assert.False(Events.IsPointerOverGameObject(0));
        Assert.False(Events.IsPointerOverGameObject());
    }

    [Fact]
    public void Button_ClicksOnlyWhileInteractable_AndTintsItsGraphic()
    {
        var img = Box(Canvas, "button", Vector2.Zero, new Vector2(100, 100));
        var button = Add<Button>(img);
        // The tint is applied to the target graphic, here the button's own image.
        button.TargetGraphic = img;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Pointers.Touch(0, At(0, 0));
        Frame();
        Assert.Equal(ColorBlock.Default.PressedColor, img.Tint);
        Pointers.Lift(0);
        Frame();
        Assert.Equal(1, clicks);
        Assert.Equal(ColorBlock.Default.NormalColor, img.Tint);

        button.Interactable = false;
        Tap(At(0, 0));
        Assert.Equal(ColorBlock.Default.DisabledColor, img.Tint);
        button.Interactable = true;
        // The second way to disable: the button itself is interactable again, but a group on its
        // object is not. The count stays at 1 after both taps.
        Add<CanvasGroup>(img).Interactable = false;
        Tap(At(0, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void HandlerThatThrows_IsLogged_AndTheOthersStillRun()
    {
        var img = Box(Canvas, "button", Vector2.Zero, new Vector2(100, 100));
        var button = Add<Button>(img);
        int after = 0;
        // Added first on purpose: only if the exception is caught per listener can the second one
        // still run.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);
        Tap(At(0, 0));
        Assert.Equal(1, after);
        Assert.True(LogLines.Contains(LogLevel.Exception, "boom"));
    }

    [Fact]
    public void WorldSpaceCanvas_IsHitThroughItsCamera()
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0, 0, -10);

        // Built by hand because MakeCanvas adds a scaler for screen-space canvases. The canvas is
        // given no camera here; the one in the scene carries the main camera tag.
        var world = new GameObject("World");
        var rt = world.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(200, 100);
        var canvas = world.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        // Turns 200x100 canvas units into 2x1 world units, 10 units in front of the camera at z
        // -10.
        world.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        Recorded(canvas, "plate", Vector2.Zero, new Vector2(200, 100));

        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Assert.Equal("plate", HitAt(centre));
        Assert.Null(HitAt(centre + new Vector2(400, 0)));
        var sr = rt.GetScreenRect(cam);
        Assert.True(sr.Contains(centre) && sr.Width > 10, $"screen rect {sr}");
    }
}
