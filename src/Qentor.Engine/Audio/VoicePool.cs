namespace Qentor.Engine;

/// <summary>
/// The voice limit: a fixed number of slots that sounds claim as they start. A sound gets a free slot;
/// when its own clip already sounds on its share of voices, the oldest of them gives way (a new
/// shot masks the tail of an old one); when every slot is busy, the quietest voice (the oldest of
/// equals) gives way, unless the new sound is quieter still, which is then not played. Held voices
/// (loops) never give way. Nothing is allocated after construction.
/// </summary>
public sealed class VoicePool
{
    private readonly int[] keys;
    private readonly float[] gains;
    private readonly long[] stamps;
    private readonly bool[] held;
    private readonly bool[] used;
    private long clock;

    public VoicePool(int capacity, int perKey)
    {
        if (capacity < 1 || perKey < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(capacity), "A voice pool needs at least one voice and one voice per clip.");
        }
        Capacity = capacity;
        PerKey = perKey;
        keys = new int[capacity];
        gains = new float[capacity];
        stamps = new long[capacity];
        held = new bool[capacity];
        used = new bool[capacity];
    }

    public int Capacity { get; }

    /// <summary>Most voices one clip (key) may sound on at once.</summary>
    public int PerKey { get; }

    /// <summary>Voices in use.</summary>
    public int Active { get; private set; }

    public bool InUse(int slot) => used[slot];

    public int KeyOf(int slot) => keys[slot];

    public float GainOf(int slot) => gains[slot];

    /// <summary>
    /// A slot for a new voice of clip <paramref name="key"/> heard at <paramref name="gain"/>, or -1
    /// when it is refused; <paramref name="dropped"/> is the slot whose voice must stop first (the
    /// returned slot itself), or -1.
    /// </summary>
    public int Claim(int key, float gain, bool hold, out int dropped)
    {
        dropped = -1;
        int same = 0, oldestSame = -1, free = -1, quietest = -1;
        for (int i = 0; i < Capacity; i++)
        {
            if (!used[i])
            {
                free = free < 0 ? i : free;
                continue;
            }
            if (held[i])
            {
                same += keys[i] == key ? 1 : 0;
                continue;
            }
            if (keys[i] == key)
            {
                same++;
                if (oldestSame < 0 || stamps[i] < stamps[oldestSame])
                {
                    oldestSame = i;
                }
            }
            if (quietest < 0 || gains[i] < gains[quietest] || (gains[i] == gains[quietest] && stamps[i] < stamps[quietest]))
            {
                quietest = i;
            }
        }
        int slot;
        if (same >= PerKey)
        {
            if (oldestSame < 0)
            {
                return -1;
            }
            slot = dropped = oldestSame;
        }
        else if (free >= 0)
        {
            slot = free;
        }
        else
        {
            if (quietest < 0 || gains[quietest] > gain)
            {
                return -1;
            }
            slot = dropped = quietest;
        }
        if (!used[slot])
        {
            Active++;
        }
        used[slot] = true;
        keys[slot] = key;
        gains[slot] = gain;
        held[slot] = hold;
        stamps[slot] = ++clock;
        return slot;
    }

    public void SetGain(int slot, float gain) => gains[slot] = gain;

    public void Release(int slot)
    {
        if (used[slot])
        {
            used[slot] = false;
            Active--;
        }
    }

    public void Clear()
    {
        Array.Clear(used);
        Active = 0;
    }
}
