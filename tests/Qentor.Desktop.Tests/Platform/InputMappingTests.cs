/*
 * Feeds made-up device states through the desktop input mapping and reads them back from the
 * engine's Input. InputMappingTests gives whole states frame by frame: buttons, keys, touches and
 * the flipped y axis. QuickInputTests covers presses that begin and end between two frames, with a
 * MouseButtonQueue for the mouse and a separate set of pressed keys for the keyboard. In both, a
 * Frame helper sets the state first and then ticks the runtime, whose poll hands that state to
 * InputMapping.Fill.
 */
using Qentor.Desktop.Platform;
using Qentor.Engine;
using Raylib_cs;

namespace Qentor.Desktop.Tests.Platform;

public sealed class InputMappingTests : IDisposable
{
    /// <summary>
    /// Window pixels count y from the top and the engine from the bottom, so each expected y is
    /// this height minus the window's y: 20 becomes 700.
    /// </summary>
    private const int WindowHeight = 720;
    private readonly Scripted backend = new();

    public InputMappingTests()
    {
        Runtime.Reset(new FixedStepClock(1.0 / 60.0));
        Input.Backend = backend;
    }

    public void Dispose() => Runtime.Reset();

    [Fact]
    public void PrimaryButtonHeld_IsOneFingerDrag_WithYFlipped()
    {
        Frame(mouse: new Vector2(100, 20), primary: true);
        var began = Input.GetTouch(0);
        Assert.Equal((1, InputMapping.MouseFingerId, TouchPhase.Began), (Input.TouchCount, began.FingerId, began.Phase));
        Assert.Equal(new Vector2(100, WindowHeight - 20), began.Position);
        Assert.True(Input.GetMouseButtonDown(0));

        // The mouse goes from (100, 20) to (130, 60), which is 30 to the right and 40 down.
        Frame(mouse: new Vector2(130, 60), primary: true);
        var moved = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        // Dragging down the window is a negative y movement on the screen.
        Assert.Equal(new Vector2(30, -40), moved.DeltaPosition);

        // The finger stays in the list for the release frame, marked Ended, and is gone on the
        // frame after; the mouse position remains readable without it.
        Frame(mouse: new Vector2(130, 60), primary: false);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Assert.True(Input.GetMouseButtonUp(0));

        Frame(mouse: new Vector2(130, 60), primary: false);
        Assert.Equal(0, Input.TouchCount);
        Assert.Equal(new Vector2(130, WindowHeight - 60), Input.MousePosition);
    }

    [Fact]
    public void Keys_AreDownOnTheirFirstFrame_HeldWhileHeld_UpOnRelease()
    {
        Frame(keys: [KeyboardKey.Space, KeyboardKey.LeftShift, KeyboardKey.W]);
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.LeftShift) && Input.GetKey(KeyCode.W));

        // Keys left out of a frame count as released, so W goes up here while Space stays held
        // without a second down.
        Frame(keys: [KeyboardKey.Space]);
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        Assert.True(Input.GetKeyUp(KeyCode.W));

        Frame();
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.AnyKey);
    }

    [Theory]
    [InlineData(KeyboardKey.One, KeyCode.Alpha1)]
    [InlineData(KeyboardKey.Five, KeyCode.Alpha5)]
    [InlineData(KeyboardKey.Q, KeyCode.Q)]
    [InlineData(KeyboardKey.F, KeyCode.F)]
    [InlineData(KeyboardKey.G, KeyCode.G)]
    [InlineData(KeyboardKey.T, KeyCode.T)]
    [InlineData(KeyboardKey.E, KeyCode.E)]
    [InlineData(KeyboardKey.R, KeyCode.R)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.Grave, KeyCode.BackQuote)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    public void RaylibKeys_MapToTheEngineKey(KeyboardKey raylib, KeyCode key)
    {
        Frame(keys: [raylib]);
        Assert.True(Input.GetKeyDown(key));
    }

    /// <summary>
    /// The first check finds an engine key listed twice, the second one that is missing or should
    /// not be there. A new KeyCode member therefore fails this test until it gets a mapping.
    /// </summary>
    [Fact]
    public void EveryKeyCode_ButNoneAndTheMouse_HasOneRaylibKey()
    {
        var mapped = InputMapping.Keys.Select(k => k.Key).ToList();
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
        var expected = Enum.GetValues<KeyCode>().Where(k => k is not (KeyCode.None or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2));
        Assert.Equal(expected.Order(), mapped.Order());
    }

    [Fact]
    public void RealTouches_AreFingersBesideTheMouse_WithTheirOwnIds()
    {
        // The held mouse button takes index 0 and the touch index 1. Touch id 0 is offset to
        // TouchFingerBase, so it cannot be confused with the mouse's finger, and its y of 700
        // turns into 20.
        Frame(mouse: new Vector2(10, 10), primary: true, touches: [(0, new Vector2(500, 700))]);
        Assert.Equal(2, Input.TouchCount);
        var finger = Input.GetTouch(1);
        Assert.Equal(InputMapping.TouchFingerBase, finger.FingerId);
        Assert.Equal(new Vector2(500, 20), finger.Position);
    }

    /// <summary>
    /// Anything not passed is released or absent in that frame, so a call with no arguments lets
    /// everything go.
    /// </summary>
    private void Frame(Vector2 mouse = default, bool primary = false, KeyboardKey[]? keys = null, (int, Vector2)[]? touches = null)
    {
        backend.State = new DeviceState(new HashSet<KeyboardKey>(keys ?? []), (primary, false, false), mouse, Vector2.Zero, WindowHeight, touches ?? []);
        Runtime.Tick();
    }

    private sealed class Scripted : IInputBackend
    {
        public DeviceState State { get; set; }

        public bool TouchSupported => false;

        public bool MousePresent => true;

        public void Poll(InputFrame frame) => InputMapping.Fill(frame, State);
    }
}

/// <summary>Presses shorter than a frame, as synthetic input and touchpad taps send them, through the desktop mapping.</summary>
public sealed class QuickInputTests : IDisposable
{
    private const int WindowHeight = 720;
    /// <summary>
    /// Takes the button changes as they happen and hands them out over the following frames, so a
    /// press shorter than a frame is not lost.
    /// </summary>
    private readonly MouseButtonQueue buttons = new();
    /// <summary>
    /// Read by both the input backend and the pointer source, so Input and the UI event system see
    /// the same frame.
    /// </summary>
    private DeviceState state;

    public QuickInputTests()
    {
        Runtime.Reset(new FixedStepClock(1.0 / 60.0));
        Screen.SetSize(1280, WindowHeight);
        Input.Backend = new Backend(this);
        // The lambda reads the field at call time; passing the struct itself would freeze the
        // state of the first moment. The source is static, so Dispose has to clear it.
        EventSystem.DefaultPointerSource = new Qentor.Desktop.Ui.RaylibPointerSource(() => state);
    }

    public void Dispose()
    {
        EventSystem.DefaultPointerSource = null;
        Runtime.Reset();
    }

    [Fact]
    public void AClickInsideOneFrame_IsHeldOneFrame_ReleasedTheNext_AndClicksTheButtonUnderIt()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Button");
        go.Transform.SetParent(canvas.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        // With anchors and pivot at the bottom-left, the button spans x 100 to 300 and y 520 to
        // 620. The pointer used below, (200, 150) from the top, is (200, 570) here, the middle of
        // the button.
        rect.AnchoredPosition = new Vector2(100, WindowHeight - 200);
        rect.SizeDelta = new Vector2(200, 100);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = go.AddComponent<Qentor.Engine.Image>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Frame();

        // Press and release between two frames, twice (a double click inside one frame).
        buttons.Push(0, true);
        buttons.Push(0, false);
        buttons.Push(0, true);
        buttons.Push(0, false);
        var seen = new List<(bool Down, bool Up, TouchPhase? Finger)>();
        // Four queued changes are given out one per frame, and the fifth frame shows that nothing
        // is left over.
        for (int i = 0; i < 5; i++)
        {
            Frame(new Vector2(200, 150));
            seen.Add((Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), Input.TouchCount > 0 ? Input.GetTouch(0).Phase : null));
        }
        // Down and up never share a frame: press, release, press, release, idle. Both releases
        // happen over the button, which gives the two clicks.
        Assert.Equal([(true, false, TouchPhase.Began), (false, true, TouchPhase.Ended), (true, false, TouchPhase.Began), (false, true, TouchPhase.Ended), (false, false, null)], seen);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void AKeyTappedInsideOneFrame_IsDownAndUpOnThatFrame()
    {
        // The set of held keys is empty and only the pressed set names the keys, as when a key is
        // already up by the time the frame looks. Down and up are then both reported at once,
        // unlike a mouse button, which is spread over two frames.
        Frame(pressed: [KeyboardKey.Space, KeyboardKey.Five]);
        Assert.True(Input.GetKeyDown(KeyCode.Space) && Input.GetKeyUp(KeyCode.Space));
        Assert.True(Input.GetKeyDown(KeyCode.Alpha5) && Input.GetKeyUp(KeyCode.Alpha5));
        Assert.False(Input.GetKey(KeyCode.Space));
        Frame();
        Assert.False(Input.GetKeyDown(KeyCode.Space) || Input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void ButtonQueue_DropsRepeatedStates_AndClearForgetsWhatWaits()
    {
        // The second push changes nothing, so it takes no frame of its own: the next Advance gives
        // the press, and the one after it a plain hold.
        buttons.Push(1, true);
        buttons.Push(1, true);
        buttons.Advance();
        Assert.True(buttons.Pressed(1) && buttons.Held(1));
        buttons.Advance();
        Assert.True(buttons.Held(1) && !buttons.Pressed(1));
        // Clear runs while button 1 is held and a release and a press are waiting; afterwards the
        // button must read as up.
        buttons.Push(1, false);
        buttons.Push(1, true);
        buttons.Clear();
        buttons.Advance();
        Assert.False(buttons.Held(1));
    }

    private void Frame(Vector2 mouse = default, KeyboardKey[]? pressed = null)
    {
        // Advance moves the queue on by one frame, so it has to run before the held flags are
        // copied into the state, and just once per tick.
        buttons.Advance();
        state = new DeviceState(new HashSet<KeyboardKey>(), (buttons.Held(0), buttons.Held(1), buttons.Held(2)), mouse, Vector2.Zero, WindowHeight, [],
            new HashSet<KeyboardKey>(pressed ?? []));
        Runtime.Tick();
    }

    private sealed class Backend(QuickInputTests test) : IInputBackend
    {
        public bool TouchSupported => false;

        public bool MousePresent => true;

        /// <summary>
        /// Reads the owner's field on each poll, so it picks up the state that Frame has just
        /// stored.
        /// </summary>
        public void Poll(InputFrame frame) => InputMapping.Fill(frame, test.state);
    }
}
