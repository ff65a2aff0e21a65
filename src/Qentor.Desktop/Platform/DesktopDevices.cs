using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Qentor.Desktop.Platform;

/// <summary>
/// Mouse button presses and releases in the order they happened, handed out at most one change per
/// button per frame: a click that began and ended between two frames is held on one frame and let
/// go on the next, so every reader (the engine's input, the interface's pointers) sees it whole.
/// </summary>
internal sealed class MouseButtonQueue
{
    public const int Buttons = 3;

    private readonly Queue<bool>[] pending = [new(), new(), new()];
    private readonly bool[] queued = new bool[Buttons];
    private readonly bool[] held = new bool[Buttons];
    private readonly bool[] changed = new bool[Buttons];

    /// <summary>Records a press or release; one that repeats the last recorded state is dropped.</summary>
    public void Push(int button, bool down)
    {
        if (queued[button] == down)
        {
            return;
        }
        queued[button] = down;
        pending[button].Enqueue(down);
    }

    /// <summary>Moves to the next frame: each button takes its oldest waiting change, if any.</summary>
    public void Advance()
    {
        for (int b = 0; b < Buttons; b++)
        {
            changed[b] = pending[b].TryDequeue(out bool down) && down != held[b];
            if (changed[b])
            {
                held[b] = down;
            }
        }
    }

    public bool Held(int button) => held[button];

    /// <summary>The button went down on this frame.</summary>
    public bool Pressed(int button) => changed[button] && held[button];

    public void Clear()
    {
        for (int b = 0; b < Buttons; b++)
        {
            pending[b].Clear();
            queued[b] = held[b] = changed[b] = false;
        }
    }
}

/// <summary>
/// What the window's devices did since the last frame, sampled once a frame right after raylib's own
/// poll: held keys, the keys and characters from raylib's queues (so a tap shorter than a frame
/// counts), and mouse buttons and the pointer from X where there is X, else raylib's button states.
/// Every desktop reader (the engine's input, the interface's pointers and text, the window's own
/// keys) reads this one sample, so none drains a queue another needs.
/// </summary>
internal sealed class DesktopDevices : IDisposable
{
    private readonly X11ButtonEvents? events;
    private readonly MouseButtonQueue buttons = new();
    private readonly HashSet<KeyboardKey> held = new();
    private readonly HashSet<KeyboardKey> pressed = new();
    private readonly List<(int, Vector2)> touches = new();
    private readonly StringBuilder text = new();
    private readonly Action<int, bool> onButton;
    private bool pointerOverWindow;

    public DesktopDevices(bool listenForClicks = true)
    {
        onButton = OnButton;
        events = listenForClicks ? X11ButtonEvents.TryOpen() : null;
    }

    public DeviceState State { get; private set; } = new(new HashSet<KeyboardKey>(), default, Vector2.Zero, Vector2.Zero, 1, []);

    /// <summary>Characters typed since the last frame, with one backspace character for each Backspace press or repeat.</summary>
    public string Typed { get; private set; } = string.Empty;

    /// <summary>The key was pressed since the last frame (however short the press).</summary>
    public bool WasPressed(KeyboardKey key) => pressed.Contains(key);

    public bool AnyKeyPressed => pressed.Count > 0;

    /// <summary>The mouse button (0 primary, 1 secondary, 2 middle) went down on this frame.</summary>
    public bool MousePressed(int button) => buttons.Pressed(button);

    public void Sample()
    {
        held.Clear();
        foreach (var (_, key) in InputMapping.Keys)
        {
            if (Raylib.IsKeyDown(key))
            {
                held.Add(key);
            }
        }
        pressed.Clear();
        int backspaces = 0;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            pressed.Add(key);
            backspaces += key == KeyboardKey.Backspace ? 1 : 0;
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            backspaces++;
        }
        if (pressed.Contains(KeyboardKey.KpEnter))
        {
            pressed.Add(KeyboardKey.Enter);
        }
        text.Clear();
        text.Append('\b', backspaces);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 32 && c != 127)
            {
                text.Append(char.ConvertFromUtf32(c));
            }
        }
        Typed = text.ToString();

        var mouse = Raylib.GetMousePosition();
        if (events is not null)
        {
            if (events.TryPointer(out var onScreen))
            {
                mouse = onScreen - Raylib.GetWindowPosition();
            }
            pointerOverWindow = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < Raylib.GetScreenWidth() && mouse.Y < Raylib.GetScreenHeight();
            events.Drain(onButton);
        }
        else
        {
            FromButtonStates();
        }
        buttons.Advance();
        bool primary = buttons.Held(0);
        touches.Clear();
        if (!primary)
        {
            int n = Math.Min(Raylib.GetTouchPointCount(), Qentor.Engine.InputFrame.MaxTouches - 1);
            for (int i = 0; i < n; i++)
            {
                touches.Add((Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));
            }
        }
        State = new DeviceState(held, (primary, buttons.Held(1), buttons.Held(2)), mouse, Raylib.GetMouseWheelMoveV(),
            Raylib.GetScreenHeight(), touches, pressed);
    }

    public void Dispose() => events?.Dispose();

    // A press counts only over the window; a release always does, so no button stays stuck.
    private void OnButton(int button, bool down)
    {
        if (!down || pointerOverWindow)
        {
            buttons.Push(button, down);
        }
    }

    private void FromButtonStates()
    {
        ReadButton(0, MouseButton.Left);
        ReadButton(1, MouseButton.Right);
        ReadButton(2, MouseButton.Middle);
    }

    private void ReadButton(int button, MouseButton raylib)
    {
        bool down = Raylib.IsMouseButtonDown(raylib);
        if (Raylib.IsMouseButtonPressed(raylib) && !down)
        {
            buttons.Push(button, true);
        }
        buttons.Push(button, down);
    }
}
