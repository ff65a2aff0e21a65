using System.Runtime.InteropServices;

namespace Qentor.Engine;

/// <summary>
/// An input back end driven by code: tests and the headless autopilot press keys and buttons, move
/// the mouse and put fingers down, move and lift them between frames. A press and release made
/// before the next frame still shows as one press and one release on that frame; a finger put down
/// and lifted before the next frame is reported as begun, then ended on the frame after.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    private enum KeyState : byte { Up, PressedUnseen, Held }

    private readonly KeyState[] keys = new KeyState[(int)KeyCode.Mouse2 + 1];
    private readonly bool[] tapped = new bool[(int)KeyCode.Mouse2 + 1];
    private readonly List<Finger> fingers = new();
    private Vector2 mousePosition;
    private Vector2 scroll;

    private sealed class Finger
    {
        public int Id;
        public Vector2 Position;
        public bool Polled;
        public bool Lifted;
        public bool Canceled;
    }

    /// <summary>Whether a key is held in the script (seen or not yet seen by a frame).</summary>
    public bool IsHeld(KeyCode key) => keys[(int)key] != KeyState.Up;

    public bool TouchSupported { get; set; } = true;

    public bool MousePresent { get; set; } = true;

    /// <summary>Holds a key (or a mouse button as <see cref="KeyCode.Mouse0"/> .. <see cref="KeyCode.Mouse2"/>) until released.</summary>
    public void PressKey(KeyCode key)
    {
        if (keys[(int)key] == KeyState.Up)
        {
            keys[(int)key] = KeyState.PressedUnseen;
        }
    }

    /// <summary>Lets go of a held key.</summary>
    public void ReleaseKey(KeyCode key)
    {
        if (keys[(int)key] == KeyState.PressedUnseen)
        {
            tapped[(int)key] = true;
        }
        keys[(int)key] = KeyState.Up;
    }

    /// <summary>Presses and releases a key so the next frame sees both.</summary>
    public void TapKey(KeyCode key)
    {
        keys[(int)key] = KeyState.Up;
        tapped[(int)key] = true;
    }

    public void PressMouse(int button = 0) => PressKey(InputFrame.MouseKey(button));

    public void ReleaseMouse(int button = 0) => ReleaseKey(InputFrame.MouseKey(button));

    /// <summary>Puts the pointer at a pixel position (bottom-left origin, y up).</summary>
    public void MoveMouseTo(Vector2 position) => mousePosition = position;

    public void MoveMouseBy(Vector2 delta) => mousePosition += delta;

    public void Scroll(Vector2 delta) => scroll += delta;

    /// <summary>Puts a finger on the screen.</summary>
    public void FingerDown(int fingerId, Vector2 position)
    {
        if (Find(fingerId) is { Lifted: false })
        {
            throw new InvalidOperationException($"Finger {fingerId} is already down.");
        }
        for (int i = fingers.Count - 1; i >= 0; i--)
        {
            if (fingers[i].Id == fingerId)
            {
                fingers.RemoveAt(i);
            }
        }
        fingers.Add(new Finger { Id = fingerId, Position = position });
    }

    public void FingerMoveTo(int fingerId, Vector2 position) => Live(fingerId).Position = position;

    public void FingerMoveBy(int fingerId, Vector2 delta) => Live(fingerId).Position += delta;

    /// <summary>Lifts a finger: its touch ends on the next frame (or the one after, if it was never seen).</summary>
    public void FingerUp(int fingerId) => Live(fingerId).Lifted = true;

    /// <summary>Takes a finger away as the system would: its touch ends as cancelled.</summary>
    public void CancelFinger(int fingerId) => Live(fingerId).Canceled = true;

    /// <summary>Lifts every finger and lets go of every key and button.</summary>
    public void ReleaseAll()
    {
        for (int k = 0; k < keys.Length; k++)
        {
            ReleaseKey((KeyCode)k);
        }
        foreach (var f in fingers)
        {
            f.Lifted = true;
        }
    }

    public void Poll(InputFrame frame)
    {
        // Most keys are up and untapped: the scan jumps from one that is not to the next.
        var down = MemoryMarshal.Cast<KeyState, byte>(keys.AsSpan());
        var taps = MemoryMarshal.Cast<bool, byte>(tapped.AsSpan());
        for (int k = NextActive(down, taps, 1); k < keys.Length; k = NextActive(down, taps, k + 1))
        {
            if (keys[k] != KeyState.Up)
            {
                frame.SetKey((KeyCode)k, true);
                keys[k] = KeyState.Held;
            }
            if (tapped[k])
            {
                frame.TapKey((KeyCode)k);
                tapped[k] = false;
            }
        }
        frame.MousePosition = mousePosition;
        frame.MouseScrollDelta = scroll;
        scroll = Vector2.Zero;
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.Polled && (f.Lifted || f.Canceled))
            {
                if (f.Canceled)
                {
                    frame.CancelTouch(f.Id, f.Position);
                }
                fingers.RemoveAt(i--);
                continue;
            }
            frame.AddTouch(f.Id, f.Position);
            f.Polled = true;
        }
    }

    private static int NextActive(ReadOnlySpan<byte> down, ReadOnlySpan<byte> taps, int from)
    {
        if (from >= down.Length)
        {
            return down.Length;
        }
        int a = down[from..].IndexOfAnyExcept((byte)KeyState.Up);
        int b = taps[from..].IndexOfAnyExcept((byte)0);
        int next = a < 0 ? b : b < 0 ? a : Math.Min(a, b);
        return next < 0 ? down.Length : from + next;
    }

    private Finger? Find(int fingerId)
    {
        foreach (var f in fingers)
        {
            if (f.Id == fingerId)
            {
                return f;
            }
        }
        return null;
    }

    private Finger Live(int fingerId)
        => Find(fingerId) is { Lifted: false, Canceled: false } f ? f : throw new InvalidOperationException($"Finger {fingerId} is not down.");
}
