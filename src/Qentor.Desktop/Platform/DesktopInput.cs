using System.Numerics;
using Qentor.Engine;
using Raylib_cs;

namespace Qentor.Desktop.Platform;

/// <summary>What the window's devices reported at one poll, as raylib gives it (top-left origin, y down).</summary>
/// <param name="KeysHeld">Keyboard keys held now.</param>
/// <param name="MouseHeld">Mouse buttons held now: primary, secondary, middle.</param>
/// <param name="Mouse">Pointer position in window pixels from the top-left corner.</param>
/// <param name="Touches">Touch points raylib reports that are not the mouse's own emulation.</param>
/// <param name="KeysPressed">Keys pressed since the last poll, held now or already let go again.</param>
internal readonly record struct DeviceState(
    IReadOnlySet<KeyboardKey> KeysHeld,
    (bool Primary, bool Secondary, bool Middle) MouseHeld,
    Vector2 Mouse,
    Vector2 Wheel,
    int WindowHeight,
    IReadOnlyList<(int Id, Vector2 Position)> Touches,
    IReadOnlyCollection<KeyboardKey>? KeysPressed = null);

/// <summary>
/// Turns the window's device state into the engine's raw input frame. Kept free of raylib calls so
/// the mapping is tested without a window.
/// </summary>
internal static class InputMapping
{
    /// <summary>Finger id of the primary mouse button held down: a drag with it is a finger dragged on the screen.</summary>
    public const int MouseFingerId = 0;

    /// <summary>Real touch points are reported from this id up so they never meet the mouse's finger.</summary>
    public const int TouchFingerBase = 1;

    /// <summary>The engine's keys and the raylib keys they are read from.</summary>
    public static readonly IReadOnlyList<(KeyCode Key, KeyboardKey Raylib)> Keys = BuildKeys();

    /// <summary>Window pixels from the top-left (y down) to screen pixels from the bottom-left (y up).</summary>
    public static Vector2 ToScreen(Vector2 topLeft, int windowHeight) => new(topLeft.X, windowHeight - topLeft.Y);

    /// <summary>Writes <paramref name="state"/> into <paramref name="frame"/>, which arrives cleared.</summary>
    public static void Fill(InputFrame frame, in DeviceState state)
    {
        foreach (var (key, raylib) in Keys)
        {
            if (state.KeysHeld.Contains(raylib))
            {
                frame.SetKey(key, true);
            }
            else if (state.KeysPressed?.Contains(raylib) == true)
            {
                // Pressed and let go between two polls: the frame still sees the press and the release.
                frame.TapKey(key);
            }
        }
        frame.SetMouseButton(0, state.MouseHeld.Primary);
        frame.SetMouseButton(1, state.MouseHeld.Secondary);
        frame.SetMouseButton(2, state.MouseHeld.Middle);
        var mouse = ToScreen(state.Mouse, state.WindowHeight);
        frame.MousePosition = mouse;
        frame.MouseScrollDelta = state.Wheel;
        if (state.MouseHeld.Primary)
        {
            frame.AddTouch(MouseFingerId, mouse);
        }
        foreach (var (id, position) in state.Touches)
        {
            frame.AddTouch(TouchFingerBase + id, ToScreen(position, state.WindowHeight));
        }
    }

    private static List<(KeyCode, KeyboardKey)> BuildKeys()
    {
        var keys = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash),
        };
        for (int i = 0; i <= 9; i++)
        {
            keys.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        }
        for (int i = 0; i < 26; i++)
        {
            keys.Add((KeyCode.A + i, KeyboardKey.A + i));
        }
        for (int i = 0; i < 12; i++)
        {
            keys.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }
        return keys;
    }
}

/// <summary>
/// The window's keyboard, mouse and touch screen as the engine's input source. The primary mouse
/// button held is a finger on the screen, so dragging with it looks around as a finger would.
/// It reads the frame's <see cref="DesktopDevices"/> sample, which the window takes once a frame.
/// </summary>
internal sealed class DesktopInput(DesktopDevices devices) : IInputBackend
{
    public bool TouchSupported => false;

    public bool MousePresent => true;

    public void Poll(InputFrame frame) => InputMapping.Fill(frame, devices.State);
}
