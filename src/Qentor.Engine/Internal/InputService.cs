/*
 * Turns the raw state a back end writes at each poll into what game code can ask about a frame:
 * keys held, pressed and released, pointer movement, and touches with phases. Run does all of it
 * in a fixed order: poll, build touches, let fingers stand in for mouse buttons, then work out key
 * changes. The queries only read what the last Run left, so answers hold still until the next one.
 * Presses, releases and phases come from comparing the poll with the keys and fingers remembered
 * from the previous Run.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Qentor.Engine.Internal;

/// <summary>The input state of one run, polled from the back end in the input phase; read through <see cref="Input"/>.</summary>
internal sealed class InputService : IEngineService
{
    private const int KeyCount = (int)KeyCode.Mouse2 + 1;
    private const int SimulatedMouseButtons = 3;

    private readonly InputFrame raw = new();
    private readonly bool[] heldNow = new bool[KeyCount];
    private readonly bool[] heldBefore = new bool[KeyCount];
    private readonly bool[] downNow = new bool[KeyCount];
    private readonly bool[] upNow = new bool[KeyCount];
    /// <summary>
    /// Keyboard keys claimed by a text field; a claim outlives the edit until the key is polled as
    /// up.
    /// </summary>
    private readonly bool[] takenByText = new bool[KeyCount];
    private bool anyTakenByText;
    private readonly Touch[] touchList = new Touch[InputFrame.MaxTouches];
    private readonly Touch[] liveBefore = new Touch[InputFrame.MaxTouches];
    private int touchCount;
    private int liveBeforeCount;
    private IInputBackend? backend;
    /// <summary>
    /// False until the first Run after a back end is set, so the first pointer position gives a
    /// zero delta instead of a jump from the origin.
    /// </summary>
    private bool mouseSeen;

    public IInputBackend? Backend
    {
        get => backend;
        set
        {
            // Keys and fingers remembered from the old source must not be compared with the new
            // one's first poll, or they would show up as releases and ended touches.
            ClearState();
            backend = value;
        }
    }

    public bool SimulateMouseWithTouches { get; set; } = true;

    public bool MultiTouchEnabled { get; set; } = true;

    public bool TouchSupported => backend?.TouchSupported ?? false;

    public bool MousePresent => backend?.MousePresent ?? false;

    public int TouchCount => touchCount;

    public Touch GetTouch(int index)
    {
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends.
        if ((uint)index >= (uint)touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touchCount} touches this frame.");
        }
        return touchList[index];
    }

    public Vector2 MousePosition { get; private set; }

    public Vector2 MousePositionDelta { get; private set; }

    public Vector2 MouseScrollDelta { get; private set; }

    public bool AnyKey { get; private set; }

    public bool AnyKeyDown { get; private set; }

    public bool GetKey(KeyCode key) => heldNow[(int)key];

    public bool GetKeyDown(KeyCode key) => downNow[(int)key];

    public bool GetKeyUp(KeyCode key) => upNow[(int)key];

    public bool GetMouseButton(int button) => GetKey(InputFrame.MouseKey(button));

    public bool GetMouseButtonDown(int button) => GetKeyDown(InputFrame.MouseKey(button));

    public bool GetMouseButtonUp(int button) => GetKeyUp(InputFrame.MouseKey(button));

    public void Run()
    {
        raw.Clear();
        // Preloads the last position, so with no back end, or one that writes no position, the
        // pointer stays where it was.
        raw.MousePosition = MousePosition;
        backend?.Poll(raw);
        BuildTouches();
        Vector2 mouse = raw.MousePosition;
        if (SimulateMouseWithTouches && touchCount > 0)
        {
            mouse = touchList[0].Position;
            int button = 0;
            for (int i = 0; i < touchCount && button < SimulatedMouseButtons; i++)
            {
                var phase = touchList[i].Phase;
                // A lifted finger still gives the pointer position this frame but holds no button.
                // With touches Ended, Moved, the second finger becomes button 0, so button 0 stays
                // held and button 1 reads as released.
                if (phase is TouchPhase.Ended or TouchPhase.Canceled)
                {
                    continue;
                }
                // Only ever sets true, so a button held on a real mouse is kept. It must precede
                // UpdateKeys, which derives the button's press and release from this array.
                raw.Held[(int)KeyCode.Mouse0 + button] = true;
                button++;
            }
        }
        MousePositionDelta = mouseSeen ? mouse - MousePosition : Vector2.Zero;
        MousePosition = mouse;
        mouseSeen = true;
        MouseScrollDelta = raw.MouseScrollDelta;
        UpdateKeys();
    }

    // Eight keys at a time over the bool arrays as bytes of 0 or 1; key 0 (none) never counts.
    private void UpdateKeys()
    {
        raw.Held[0] = false;
        raw.Tapped[0] = false;
        // Masking comes before the comparison below. The flag keeps it running after the edit
        // ends, while some claimed key is still down.
        if (anyTakenByText || EventSystem.KeyboardTaken)
        {
            MaskKeysTakenByText();
        }
        var held = MemoryMarshal.Cast<bool, byte>(raw.Held.AsSpan());
        var tapped = MemoryMarshal.Cast<bool, byte>(raw.Tapped.AsSpan());
        var before = MemoryMarshal.Cast<bool, byte>(heldBefore.AsSpan());
        var down = MemoryMarshal.Cast<bool, byte>(downNow.AsSpan());
        var up = MemoryMarshal.Cast<bool, byte>(upNow.AsSpan());
        ulong any = 0, anyDown = 0;
        int k = 0;
        for (; k + 8 <= KeyCount; k += 8)
        {
            ulong n = Unsafe.ReadUnaligned<ulong>(ref held[k]);
            ulong t = Unsafe.ReadUnaligned<ulong>(ref tapped[k]);
            ulong b = Unsafe.ReadUnaligned<ulong>(ref before[k]);
            // Pressed means held or tapped now and not held before. A tap on an idle key (n=0,
            // t=1, b=0) gives down=1 and up=1 in the same frame; a tap on a key held before and
            // now gives neither.
            ulong d = (n | t) & ~b & Ones;
            Unsafe.WriteUnaligned(ref down[k], d);
            Unsafe.WriteUnaligned(ref up[k], (b | t) & ~n & Ones);
            Unsafe.WriteUnaligned(ref before[k], n);
            any |= n;
            anyDown |= d;
        }
        // Handles the keys left over when the count is not a multiple of eight, by the same rules.
        for (; k < KeyCount; k++)
        {
            int n = held[k], t = tapped[k], b = before[k];
            int d = (n | t) & ~b & 1;
            down[k] = (byte)d;
            up[k] = (byte)((b | t) & ~n & 1);
            before[k] = (byte)n;
            any |= (uint)n;
            anyDown |= (uint)d;
        }
        raw.Held.AsSpan().CopyTo(heldNow);
        // Taps do not count as held, so a frame with only a tap has AnyKeyDown true and AnyKey
        // false.
        AnyKey = any != 0;
        AnyKeyDown = anyDown != 0;
    }

    // A key pressed or held while a text field is edited is the field's until it is let go, so typing
    // " 2" sets no game speed, and a key held into the edit reads as let go.
    private void MaskKeysTakenByText()
    {
        bool typing = EventSystem.KeyboardTaken;
        bool anyTaken = false;
        // Stops short of Mouse0, so mouse buttons, simulated ones included, keep working during an
        // edit.
        for (int k = 1; k < (int)KeyCode.Mouse0; k++)
        {
            bool now = raw.Held[k];
            if (typing && (now || raw.Tapped[k]))
            {
                takenByText[k] = true;
            }
            else if (!now)
            {
                takenByText[k] = false;
            }
            if (takenByText[k])
            {
                // Clearing the raw state makes a key held into the edit read as released once; its
                // real release later goes unreported, since it was last remembered as up.
                raw.Held[k] = false;
                raw.Tapped[k] = false;
                anyTaken = true;
            }
        }
        anyTakenByText = anyTaken;
    }

    private const ulong Ones = 0x0101010101010101UL;

    // Phases come from comparing this poll's fingers with the fingers live last frame: continuing
    // fingers keep their place in the list, lifted ones are reported once more as ended.
    private void BuildTouches()
    {
        // Unscaled, so TimeScale does not affect a touch's DeltaTime.
        float dt = Time.UnscaledDeltaTime;
        touchCount = 0;
        for (int i = 0; i < liveBeforeCount; i++)
        {
            var before = liveBefore[i];
            int at = FindRaw(before.FingerId);
            if (at < 0)
            {
                // The finger is missing from the poll, so its last known position is kept.
                touchList[touchCount++] = before with { DeltaPosition = Vector2.Zero, DeltaTime = dt, Phase = TouchPhase.Ended };
                continue;
            }
            var r = raw.Touches[at];
            Vector2 delta = r.Position - before.Position;
            // Cancellation wins over movement, though the delta is still reported.
            var phase = r.Canceled ? TouchPhase.Canceled : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touchList[touchCount++] = before with { Position = r.Position, DeltaPosition = delta, DeltaTime = dt, Phase = phase };
        }
        // Ended touches take up slots too: if ten fingers lift as a new one lands, the new one is
        // left out and begins next frame if still down.
        for (int i = 0; i < raw.TouchCount && touchCount < touchList.Length; i++)
        {
            var r = raw.Touches[i];
            // A finger cancelled before it was ever reported is dropped, as no touch began that
            // could end.
            if (r.Canceled || FindLiveBefore(r.FingerId) >= 0)
            {
                continue;
            }
            touchList[touchCount++] = new Touch(r.FingerId, r.Position, Vector2.Zero, dt, TouchPhase.Began) { StartPosition = r.Position };
        }
        // Cut before the live list is rebuilt, so a second finger is not remembered; if still down
        // the frame after the first ends, it is reported as Began then.
        if (!MultiTouchEnabled && touchCount > 1)
        {
            touchCount = 1;
        }
        liveBeforeCount = 0;
        for (int i = 0; i < touchCount; i++)
        {
            // Finished touches are not carried over, which is why they are reported for one frame
            // only.
            if (touchList[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                liveBefore[liveBeforeCount++] = touchList[i];
            }
        }
    }

    private int FindRaw(int fingerId)
    {
        for (int i = 0; i < raw.TouchCount; i++)
        {
            if (raw.Touches[i].FingerId == fingerId)
            {
                return i;
            }
        }
        return -1;
    }

    private int FindLiveBefore(int fingerId)
    {
        for (int i = 0; i < liveBeforeCount; i++)
        {
            if (liveBefore[i].FingerId == fingerId)
            {
                return i;
            }
        }
        return -1;
    }

    // The back end is the window's; the next run starts without one until the window installs it again.
    public void Reset() => backend = null;

    private void ClearState()
    {
        mouseSeen = false;
        Array.Clear(heldNow);
        Array.Clear(heldBefore);
        Array.Clear(downNow);
        Array.Clear(upNow);
        Array.Clear(takenByText);
        touchCount = 0;
        liveBeforeCount = 0;
        MousePosition = Vector2.Zero;
        MousePositionDelta = Vector2.Zero;
        MouseScrollDelta = Vector2.Zero;
        AnyKey = false;
        AnyKeyDown = false;
    }
}
