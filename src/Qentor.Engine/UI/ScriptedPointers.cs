namespace Qentor.Engine;

/// <summary>
/// A pointer source driven by code: tests and the headless autopilot press, move and lift pointers,
/// and the event system sees the result on its next frame.
/// </summary>
public sealed class ScriptedPointers : IPointerSource
{
    private readonly Dictionary<int, PointerState> pointers = new();
    private readonly List<int> lifted = new();

    /// <summary>Moves the mouse without pressing (or while pressed, keeping the button state).</summary>
    public void MoveMouse(Vector2 position)
    {
        bool down = pointers.TryGetValue(EventSystem.MouseId, out var s) && s.Down;
        pointers[EventSystem.MouseId] = new PointerState(EventSystem.MouseId, position, down);
    }

    public void PressMouse(Vector2 position) => pointers[EventSystem.MouseId] = new PointerState(EventSystem.MouseId, position, true);

    /// <summary>Turns the mouse wheel once, delivered with the next frame.</summary>
    public void Scroll(Vector2 delta)
    {
        pointers.TryGetValue(EventSystem.MouseId, out var s);
        pointers[EventSystem.MouseId] = new PointerState(EventSystem.MouseId, s.Position, s.Down, s.ScrollDelta + delta);
    }

    public void ReleaseMouse()
    {
        if (pointers.TryGetValue(EventSystem.MouseId, out var s))
        {
            pointers[EventSystem.MouseId] = s with { Down = false };
        }
    }

    /// <summary>Puts a finger down or moves it.</summary>
    public void Touch(int fingerId, Vector2 position)
    {
        if (fingerId < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(fingerId), fingerId, "Finger ids start at 0; negative ids are mouse buttons.");
        }
        pointers[fingerId] = new PointerState(fingerId, position, true);
        lifted.Remove(fingerId);
    }

    /// <summary>Lifts a finger: it is reported once more as released, then disappears.</summary>
    public void Lift(int fingerId)
    {
        if (pointers.TryGetValue(fingerId, out var s))
        {
            pointers[fingerId] = s with { Down = false };
            lifted.Add(fingerId);
        }
    }

    public void GetPointers(List<PointerState> into)
    {
        into.AddRange(pointers.Values);
        if (pointers.TryGetValue(EventSystem.MouseId, out var mouse) && mouse.ScrollDelta != Vector2.Zero)
        {
            pointers[EventSystem.MouseId] = mouse with { ScrollDelta = Vector2.Zero };
        }
        foreach (int id in lifted)
        {
            pointers.Remove(id);
        }
        lifted.Clear();
    }
}

/// <summary>A text source driven by code, for tests: what is queued is delivered on the next read.</summary>
public sealed class ScriptedTextInput : ITextInputSource
{
    private string pendingText = string.Empty;
    private TextEditKeys pendingKeys;

    public void Type(string text) => pendingText += text;

    public void Press(TextEditKeys keys) => pendingKeys |= keys;

    public void ReadText(out string typed, out TextEditKeys keys)
    {
        typed = pendingText;
        keys = pendingKeys;
        pendingText = string.Empty;
        pendingKeys = TextEditKeys.None;
    }
}
