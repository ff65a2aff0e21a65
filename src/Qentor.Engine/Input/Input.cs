namespace Qentor.Engine;

/// <summary>
/// Keyboard, mouse and touch input as game code reads it. The state changes once per frame, in the
/// input phase, when <see cref="Backend"/> is polled; every handler of a frame sees the same answers.
/// A press or release is reported by the *Down/*Up queries on exactly the frame it is first seen.
/// Screen positions are pixels from the bottom-left corner with y up. Without a back end nothing is
/// ever pressed and no finger is on the screen.
/// </summary>
public static class Input
{
    private const int KeyCount = (int)KeyCode.Mouse2 + 1;
    private const int SimulatedMouseButtons = 3;

    private static readonly InputFrame Raw = new();
    private static readonly bool[] HeldNow = new bool[KeyCount];
    private static readonly bool[] HeldBefore = new bool[KeyCount];
    private static readonly bool[] DownNow = new bool[KeyCount];
    private static readonly bool[] UpNow = new bool[KeyCount];
    private static readonly Touch[] TouchList = new Touch[InputFrame.MaxTouches];
    private static readonly Touch[] LiveBefore = new Touch[InputFrame.MaxTouches];
    private static int touchCount;
    private static int liveBeforeCount;
    private static IInputBackend? backend;
    private static bool mouseSeen;

    static Input()
    {
        Runtime.InputPhase += Poll;
        Runtime.Resetting += OnReset;
    }

    /// <summary>
    /// The source polled every frame. Setting it clears the current state; <see cref="Runtime.Reset"/>
    /// drops it, so a window installs its back end after resetting the runtime.
    /// </summary>
    public static IInputBackend? Backend
    {
        get => backend;
        set
        {
            ClearState();
            backend = value;
        }
    }

    /// <summary>
    /// When set (the default), up to three fingers are also reported as mouse buttons 0, 1 and 2 in
    /// the order they are listed, and the first listed finger drives <see cref="MousePosition"/>.
    /// A real mouse keeps working alongside.
    /// </summary>
    public static bool SimulateMouseWithTouches { get; set; } = true;

    /// <summary>When cleared, only the first finger on the screen is reported.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Whether the back end has a touch screen.</summary>
    public static bool TouchSupported => backend?.TouchSupported ?? false;

    /// <summary>Whether the back end has a mouse.</summary>
    public static bool MousePresent => backend?.MousePresent ?? false;

    /// <summary>Fingers reported this frame, including those that ended or were cancelled this frame.</summary>
    public static int TouchCount => touchCount;

    /// <summary>
    /// The touch at <paramref name="index"/> (0 .. <see cref="TouchCount"/> - 1). Fingers keep their
    /// order while they stay down; new fingers come after them.
    /// </summary>
    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touchCount} touches this frame.");
        }
        return TouchList[index];
    }

    /// <summary>Pointer position in pixels (the first finger's while touches simulate the mouse).</summary>
    public static Vector2 MousePosition { get; private set; }

    /// <summary>Pointer movement since the previous frame, in pixels.</summary>
    public static Vector2 MousePositionDelta { get; private set; }

    /// <summary>Mouse wheel movement this frame.</summary>
    public static Vector2 MouseScrollDelta { get; private set; }

    /// <summary>True while any key or mouse button is held.</summary>
    public static bool AnyKey { get; private set; }

    /// <summary>True on the frame any key or mouse button was pressed.</summary>
    public static bool AnyKeyDown { get; private set; }

    public static bool GetKey(KeyCode key) => HeldNow[(int)key];

    public static bool GetKeyDown(KeyCode key) => DownNow[(int)key];

    public static bool GetKeyUp(KeyCode key) => UpNow[(int)key];

    /// <summary>Whether mouse button 0 (primary), 1 (secondary) or 2 (middle) is held.</summary>
    public static bool GetMouseButton(int button) => GetKey(InputFrame.MouseKey(button));

    public static bool GetMouseButtonDown(int button) => GetKeyDown(InputFrame.MouseKey(button));

    public static bool GetMouseButtonUp(int button) => GetKeyUp(InputFrame.MouseKey(button));

    private static void Poll()
    {
        Raw.Clear();
        Raw.MousePosition = MousePosition;
        backend?.Poll(Raw);
        BuildTouches();
        Vector2 mouse = Raw.MousePosition;
        if (SimulateMouseWithTouches && touchCount > 0)
        {
            mouse = TouchList[0].Position;
            int button = 0;
            for (int i = 0; i < touchCount && button < SimulatedMouseButtons; i++)
            {
                var phase = TouchList[i].Phase;
                if (phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    continue;
                }
                Raw.Held[(int)KeyCode.Mouse0 + button] = true;
                button++;
            }
        }
        MousePositionDelta = mouseSeen ? mouse - MousePosition : Vector2.Zero;
        MousePosition = mouse;
        mouseSeen = true;
        MouseScrollDelta = Raw.MouseScrollDelta;
        UpdateKeys();
    }

    private static void UpdateKeys()
    {
        bool any = false, anyDown = false;
        for (int k = 1; k < KeyCount; k++)
        {
            bool tapped = Raw.Tapped[k];
            bool now = Raw.Held[k];
            bool before = HeldBefore[k];
            DownNow[k] = (now && !before) || (tapped && !before);
            UpNow[k] = (!now && before) || (tapped && !now);
            HeldNow[k] = now;
            HeldBefore[k] = now;
            any |= now;
            anyDown |= DownNow[k];
        }
        AnyKey = any;
        AnyKeyDown = anyDown;
    }

    // Phases come from comparing this poll's fingers with the fingers live last frame: continuing
    // fingers keep their place in the list, lifted ones are reported once more as ended.
    private static void BuildTouches()
    {
        float dt = Time.UnscaledDeltaTime;
        touchCount = 0;
        for (int i = 0; i < liveBeforeCount; i++)
        {
            var before = LiveBefore[i];
            int raw = FindRaw(before.FingerId);
            if (raw < 0)
            {
                TouchList[touchCount++] = before with { DeltaPosition = Vector2.Zero, DeltaTime = dt, Phase = TouchPhase.Ended };
                continue;
            }
            var r = Raw.Touches[raw];
            Vector2 delta = r.Position - before.Position;
            var phase = r.Canceled ? TouchPhase.Canceled : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            TouchList[touchCount++] = before with { Position = r.Position, DeltaPosition = delta, DeltaTime = dt, Phase = phase };
        }
        for (int i = 0; i < Raw.TouchCount && touchCount < TouchList.Length; i++)
        {
            var r = Raw.Touches[i];
            if (r.Canceled || FindLiveBefore(r.FingerId) >= 0)
            {
                continue;
            }
            TouchList[touchCount++] = new Touch(r.FingerId, r.Position, Vector2.Zero, dt, TouchPhase.Began) { StartPosition = r.Position };
        }
        if (!MultiTouchEnabled && touchCount > 1)
        {
            touchCount = 1;
        }
        liveBeforeCount = 0;
        for (int i = 0; i < touchCount; i++)
        {
            if (TouchList[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                LiveBefore[liveBeforeCount++] = TouchList[i];
            }
        }
    }

    private static int FindRaw(int fingerId)
    {
        for (int i = 0; i < Raw.TouchCount; i++)
        {
            if (Raw.Touches[i].FingerId == fingerId)
            {
                return i;
            }
        }
        return -1;
    }

    private static int FindLiveBefore(int fingerId)
    {
        for (int i = 0; i < liveBeforeCount; i++)
        {
            if (LiveBefore[i].FingerId == fingerId)
            {
                return i;
            }
        }
        return -1;
    }

    private static void OnReset()
    {
        backend = null;
        ClearState();
        SimulateMouseWithTouches = true;
        MultiTouchEnabled = true;
    }

    private static void ClearState()
    {
        mouseSeen = false;
        Array.Clear(HeldNow);
        Array.Clear(HeldBefore);
        Array.Clear(DownNow);
        Array.Clear(UpNow);
        touchCount = 0;
        liveBeforeCount = 0;
        MousePosition = Vector2.Zero;
        MousePositionDelta = Vector2.Zero;
        MouseScrollDelta = Vector2.Zero;
        AnyKey = false;
        AnyKeyDown = false;
    }
}
