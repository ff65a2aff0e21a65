namespace Qentor.Engine;

/// <summary>
/// The raw input state of one poll, filled by an <see cref="IInputBackend"/>: which keys and mouse
/// buttons are held, where the mouse is, and which fingers are on the screen. Screen positions are
/// pixels from the bottom-left corner, y up.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Most fingers one frame can carry; further fingers are ignored.</summary>
    public const int MaxTouches = 10;

    private const int KeyCount = (int)KeyCode.Mouse2 + 1;

    internal readonly bool[] Held = new bool[KeyCount];
    internal readonly bool[] Tapped = new bool[KeyCount];
    internal readonly RawTouch[] Touches = new RawTouch[MaxTouches];
    internal int TouchCount;

    internal struct RawTouch
    {
        public int FingerId;
        public Vector2 Position;
        public bool Canceled;
    }

    /// <summary>Pointer position in pixels.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse wheel movement since the last poll.</summary>
    public Vector2 MouseScrollDelta { get; set; }

    /// <summary>Marks a key (or mouse button, <see cref="KeyCode.Mouse0"/>..<see cref="KeyCode.Mouse2"/>) as held now.</summary>
    public void SetKey(KeyCode key, bool held) => Held[(int)key] = held;

    /// <summary>
    /// Reports a key that was pressed and released again since the last poll, so the press is not
    /// lost: the frame then sees both its press and its release.
    /// </summary>
    public void TapKey(KeyCode key) => Tapped[(int)key] = true;

    /// <summary>Marks a mouse button (0 primary, 1 secondary, 2 middle) as held now.</summary>
    public void SetMouseButton(int button, bool held) => SetKey(MouseKey(button), held);

    /// <summary>
    /// Reports a finger on the screen. A finger id seen for the first time begins a touch; an id
    /// reported last poll and missing now ends it.
    /// </summary>
    public void AddTouch(int fingerId, Vector2 position) => Add(fingerId, position, canceled: false);

    /// <summary>Reports that the system took a finger away: its touch ends with <see cref="TouchPhase.Canceled"/>.</summary>
    public void CancelTouch(int fingerId, Vector2 position) => Add(fingerId, position, canceled: true);

    private void Add(int fingerId, Vector2 position, bool canceled)
    {
        for (int i = 0; i < TouchCount; i++)
        {
            if (Touches[i].FingerId == fingerId)
            {
                throw new ArgumentException($"Finger {fingerId} was reported twice in one poll.", nameof(fingerId));
            }
        }
        if (TouchCount == MaxTouches)
        {
            return;
        }
        Touches[TouchCount++] = new RawTouch { FingerId = fingerId, Position = position, Canceled = canceled };
    }

    internal static KeyCode MouseKey(int button) => button switch
    {
        0 => KeyCode.Mouse0,
        1 => KeyCode.Mouse1,
        2 => KeyCode.Mouse2,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0, 1 and 2."),
    };

    internal void Clear()
    {
        Array.Clear(Held);
        Array.Clear(Tapped);
        TouchCount = 0;
        MouseScrollDelta = Vector2.Zero;
    }

    internal void CopyFrom(InputFrame other)
    {
        Array.Copy(other.Held, Held, Held.Length);
        Array.Copy(other.Tapped, Tapped, Tapped.Length);
        Array.Copy(other.Touches, Touches, other.TouchCount);
        TouchCount = other.TouchCount;
        MousePosition = other.MousePosition;
        MouseScrollDelta = other.MouseScrollDelta;
    }
}
