/*
 * Checks the input state that game code reads each frame, feeding it from a script in place of
 * real devices. A test changes the script, calls Runtime.Tick to take those changes in, and then
 * reads keys, touches or the mouse from Input. Readings stay fixed until the next tick, whatever
 * the script does in between. Input is static, so the tests share it and the constructor gives it
 * a fresh script for each one.
 */
namespace Qentor.Engine.Tests.Input;

using Input = Qentor.Engine.Input;

public sealed class InputTests : RuntimeTest
{
    private readonly ScriptedInput script = new();

    /// <summary>
    /// The base constructor has already run at this point, so the back end set here is not undone
    /// by its set-up.
    /// </summary>
    public InputTests() => Input.Backend = script;

    /// <summary>
    /// Packs the three questions about a key into a fixed three-character string, so a test can
    /// compare whole frames: "DH-" is pressed and held, "--U" is just released.
    /// </summary>
    private static string Keys(KeyCode k) => $"{(Input.GetKeyDown(k) ? "D" : "-")}{(Input.GetKey(k) ? "H" : "-")}{(Input.GetKeyUp(k) ? "U" : "-")}";

    [Fact]
    public void Key_DownAndUpLastExactlyOneFrame_HeldBetween()
    {
        var seen = new List<string>();
        script.PressKey(KeyCode.Space);
        Runtime.Tick();
        seen.Add(Keys(KeyCode.Space));
        Runtime.Tick();
        seen.Add(Keys(KeyCode.Space));
        script.ReleaseKey(KeyCode.Space);
        Runtime.Tick();
        seen.Add(Keys(KeyCode.Space));
        Runtime.Tick();
        seen.Add(Keys(KeyCode.Space));
        Assert.Equal(new[] { "DH-", "-H-", "--U", "---" }, seen);
    }

    // Keys are scanned eight at a time with a tail: the first key, one mid-block and the mouse
    // buttons at the end each keep their own state, and AnyKey/AnyKeyDown follow them.
    [Theory]
    [InlineData(KeyCode.Backspace)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Mouse0)]
    [InlineData(KeyCode.Mouse2)]
    public void Key_EachKeyOfTheScan_KeepsItsOwnState(KeyCode key)
    {
        // An entry holds three characters for the key, an "a" if something is held, a "d" if
        // something went down, and three for Tab. In the third frame the key goes up while Tab is
        // tapped: nothing is held, so "a" is missing, but the press of Tab gives "d", which makes
        // "--UdD-U".
        var seen = new List<string>();
        void See() => seen.Add($"{Keys(key)}{(Input.AnyKey ? "a" : "")}{(Input.AnyKeyDown ? "d" : "")}{Keys(KeyCode.Tab)}");
        script.PressKey(key);
        Runtime.Tick();
        See();
        Runtime.Tick();
        See();
        script.ReleaseKey(key);
        script.PressKey(KeyCode.Tab);
        script.ReleaseKey(KeyCode.Tab);
        Runtime.Tick();
        See();
        Runtime.Tick();
        See();
        Assert.Equal(new[] { "DH-ad---", "-H-a---", "--UdD-U", "------" }, seen);
    }

    [Fact]
    public void Key_PressedAndReleasedBetweenFrames_StillShowsPressAndRelease()
    {
        // Press and release both fall before the tick, so one frame reports both edges and the key
        // does not count as held. Sampling just the final state would lose the press.
        script.PressKey(KeyCode.T);
        script.ReleaseKey(KeyCode.T);
        Runtime.Tick();
        Assert.Equal("D-U", Keys(KeyCode.T));
        Runtime.Tick();
        Assert.Equal("---", Keys(KeyCode.T));
    }

    [Fact]
    public void Key_SeenByEveryHandlerOfTheFrame_EvenAfterTheScriptChanges()
    {
        script.PressKey(KeyCode.W);
        Runtime.Tick();
        // The release reaches the script after the tick, so it must not show until the next one;
        // otherwise two handlers in the same frame could disagree.
        script.ReleaseKey(KeyCode.W);
        Assert.True(Input.GetKey(KeyCode.W));
        Assert.True(Input.AnyKey);
        Assert.True(Input.AnyKeyDown);
    }

    [Fact]
    public void Touch_PhasesFollowTheFinger()
    {
        // Records the phase with the sideways movement since the last frame, or "none" when no
        // touch is left. The ended touch stays readable for one frame and is gone in the next.
        var phases = new List<string>();
        void Record() => phases.Add(Input.TouchCount == 0 ? "none" : $"{Input.GetTouch(0).Phase}:{Input.GetTouch(0).DeltaPosition.X}");
        script.FingerDown(7, new Vector2(100, 100));
        Runtime.Tick();
        Record();
        Runtime.Tick();
        Record();
        script.FingerMoveBy(7, new Vector2(5, 0));
        Runtime.Tick();
        Record();
        script.FingerUp(7);
        Runtime.Tick();
        Record();
        Runtime.Tick();
        Record();
        Assert.Equal(new[] { "Began:0", "Stationary:0", "Moved:5", "Ended:0", "none" }, phases);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Touch_TapBetweenFrames_IsBegunThenEnded()
    {
        // Unlike a tapped key, a touch has a single phase per frame, so a tap between two ticks is
        // spread over two frames: Began first, then Ended.
        script.FingerDown(1, new Vector2(10, 10));
        script.FingerUp(1);
        Runtime.Tick();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Runtime.Tick();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Assert.Equal(1, Input.GetTouch(0).FingerId);
    }

    [Fact]
    public void Touch_FingersKeepTheirOrder_AndFourEndInOneFrame()
    {
        for (int id = 0; id < 4; id++)
        {
            script.FingerDown(id + 10, new Vector2(id * 50, 0));
        }
        Runtime.Tick();
        // The lifted finger keeps its place in the list while it is reported as ended, so the
        // others do not change index in that frame.
        script.FingerUp(10);
        Runtime.Tick();
        Assert.Equal(new[] { (10, TouchPhase.Ended), (11, TouchPhase.Stationary), (12, TouchPhase.Stationary), (13, TouchPhase.Stationary) },
            Enumerable.Range(0, Input.TouchCount).Select(i => (Input.GetTouch(i).FingerId, Input.GetTouch(i).Phase)));
        // Finger 10 comes back as a new touch and goes to the end, after the three that stayed
        // down: the order is that of arrival, not of the ids.
        script.FingerDown(10, new Vector2(1, 1));
        Runtime.Tick();
        Assert.Equal(new[] { 11, 12, 13, 10 }, Enumerable.Range(0, Input.TouchCount).Select(i => Input.GetTouch(i).FingerId));
        script.ReleaseAll();
        Runtime.Tick();
        Assert.Equal(4, Input.TouchCount);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(TouchPhase.Ended, Input.GetTouch(i).Phase));
    }

    [Fact]
    public void Touch_Cancelled_IsReportedOnceAsCanceled()
    {
        script.FingerDown(3, Vector2.One);
        Runtime.Tick();
        // A cancelled finger also stays for one frame, but with its own phase, so code can tell it
        // from a finger that was lifted.
        script.CancelFinger(3);
        Runtime.Tick();
        Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).Phase);
        Runtime.Tick();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Touch_ReportedAsMouse_OnlyWhileSimulationIsOn()
    {
        // The real mouse is parked at (1, 1), well away from the finger, so the position read
        // shows which of the two is being reported.
        script.MoveMouseTo(new Vector2(1, 1));
        script.FingerDown(0, new Vector2(300, 200));
        Runtime.Tick();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(300, 200), Input.MousePosition);
        script.FingerMoveTo(0, new Vector2(310, 200));
        Runtime.Tick();
        Assert.True(Input.GetMouseButton(0));
        Assert.Equal(new Vector2(10, 0), Input.MousePositionDelta);
        script.FingerUp(0);
        Runtime.Tick();
        Assert.True(Input.GetMouseButtonUp(0));

        // With simulation off the same finger no longer presses the button, and the position goes
        // back to the mouse's own (1, 1). The touch itself is still counted.
        Input.SimulateMouseWithTouches = false;
        script.FingerDown(0, new Vector2(300, 200));
        Runtime.Tick();
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(new Vector2(1, 1), Input.MousePosition);
        Assert.Equal(1, Input.TouchCount);
    }

    [Fact]
    public void MultiTouchOff_ReportsOnlyTheFirstFinger()
    {
        Input.MultiTouchEnabled = false;
        // Both fingers land before the same tick, so the one put down first has to be chosen by
        // order and not by frame.
        script.FingerDown(0, Vector2.Zero);
        script.FingerDown(1, Vector2.One);
        Runtime.Tick();
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(0, Input.GetTouch(0).FingerId);
    }

    [Fact]
    public void Reset_DropsTheBackEndAndTheState()
    {
        // The key is left held in the script, so a back end or key state that survived the reset
        // would show up in the checks. The last tick runs with no back end at all and must simply
        // report nothing pressed.
        script.PressKey(KeyCode.A);
        Runtime.Tick();
        Runtime.Reset(new FixedStepClock(1.0 / 60.0));
        Assert.Null(Input.Backend);
        Assert.False(Input.GetKey(KeyCode.A));
        Runtime.Tick();
        Assert.False(Input.AnyKey);
    }
}
