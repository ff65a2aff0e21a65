using Qentor.Desktop.Platform;
using Qentor.Engine;
using Raylib_cs;

namespace Qentor.Desktop.Tests.Platform;

public sealed class InputMappingTests : IDisposable
{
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

        Frame(mouse: new Vector2(130, 60), primary: true);
        var moved = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        // Dragging down the window is a negative y movement on the screen.
        Assert.Equal(new Vector2(30, -40), moved.DeltaPosition);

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
        Frame(mouse: new Vector2(10, 10), primary: true, touches: [(0, new Vector2(500, 700))]);
        Assert.Equal(2, Input.TouchCount);
        var finger = Input.GetTouch(1);
        Assert.Equal(InputMapping.TouchFingerBase, finger.FingerId);
        Assert.Equal(new Vector2(500, 20), finger.Position);
    }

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
