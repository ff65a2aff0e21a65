using System.Text;

namespace Qentor.Engine.Internal;

/// <summary>
/// The replay file's layout. A header ("QENTORRP", the format version, the header as JSON and its
/// check sum), then one chunk per recorded second and an end chunk. A chunk is its kind, its
/// length, the length's bitwise complement, a CRC-32 of its payload and the payload, and is written
/// and flushed whole, so a crash loses at most the second being recorded and a reader can tell a
/// cut file from a changed one (a changed length no longer matches its complement).
/// </summary>
internal static class ReplayCodec
{
    public static readonly byte[] Magic = "QENTORRP"u8.ToArray();

    public const ushort FormatVersion = 2;

    /// <summary>Bytes before the header's JSON: the mark, the version, the JSON's length and its check sum.</summary>
    public static int FixedHeadBytes => Magic.Length + 2 + 4 + 4;

    /// <summary>Bytes of a chunk's head: kind, length, the length's complement, check sum.</summary>
    public const int ChunkHeadBytes = 1 + 4 + 4 + 4;

    // Largest replay file read or written: hours of play, and a bound on what a stranger's file can cost.
    public const long MaxFileBytes = 256L << 20;

    // Largest header: the settings of a match are a few kilobytes.
    public const int MaxHeaderBytes = 1 << 20;

    // Frames in one recorded second: far past any display's rate; only frames of no time could pile up more.
    public const int MaxFramesPerSecond = 10_000;

    public const byte SecondChunk = 1;
    public const byte EndChunk = 2;

    // Longest chunk a reader accepts: far above a second of frames, far below memory trouble.
    public const int MaxChunkBytes = 64 << 20;

    /// <summary>
    /// These values are stored in the file, so renumbering them would make recorded files
    /// unreadable. The byte has one bit left, 128.
    /// </summary>
    [Flags]
    private enum FrameFlags : byte
    {
        None = 0,
        Screen = 1,
        Polled = 2,
        Pointers = 4,
        Text = 8,
        Host = 16,
        BackendSet = 32,
        NoBackend = 64,
    }

    /// <summary>
    /// Bounds both the number of keys and each key code that ReadKeys accepts.
    /// </summary>
    private const int KeyCount = (int)KeyCode.Mouse2 + 1;

    /// <summary>
    /// The caller keeps lastWidth and lastHeight between calls. They must start at a size that the
    /// first frame does not have, or that frame is written without one.
    /// </summary>
    public static void WriteFrame(BinaryWriter w, ReplayFrame f, ref int lastWidth, ref int lastHeight)
    {
        var flags = FrameFlags.None;
        // Two frames of 1280x720 in a row store the size once; the second leaves the flag clear
        // and the reader repeats the last size.
        bool screen = f.ScreenWidth != lastWidth || f.ScreenHeight != lastHeight;
        if (screen) flags |= FrameFlags.Screen;
        if (f.Input is not null) flags |= FrameFlags.Polled;
        if (f.Pointers.Count > 0) flags |= FrameFlags.Pointers;
        if (f.Text.Count > 0) flags |= FrameFlags.Text;
        if (f.HostActions != 0) flags |= FrameFlags.Host;
        // These last two flags carry their whole meaning themselves; no section follows for them.
        if (f.BackendSet) flags |= FrameFlags.BackendSet;
        if (f.NoBackend) flags |= FrameFlags.NoBackend;
        w.Write((byte)flags);
        w.Write(f.Step);
        w.Write(f.Now);
        if (screen)
        {
            w.Write7BitEncodedInt(f.ScreenWidth);
            w.Write7BitEncodedInt(f.ScreenHeight);
            lastWidth = f.ScreenWidth;
            lastHeight = f.ScreenHeight;
        }
        if (f.HostActions != 0)
        {
            w.Write(f.HostActions);
        }
        // A frame without a poll has null Input and writes nothing here, which is not the same as
        // a poll that found nothing pressed.
        if (f.Input is { } input)
        {
            WriteKeys(w, input.Held);
            WriteKeys(w, input.Tapped);
            WriteVector(w, input.MousePosition);
            WriteVector(w, input.MouseScrollDelta);
            // The count goes first because the reader has no other way to know where the fingers
            // end.
            w.Write7BitEncodedInt(input.TouchCount);
            for (int i = 0; i < input.TouchCount; i++)
            {
                var t = input.Touches[i];
                w.Write7BitEncodedInt(t.FingerId);
                WriteVector(w, t.Position);
                w.Write(t.Canceled);
            }
        }
        if (f.Pointers.Count > 0)
        {
            // Two levels: the number of pointer reads in this frame, then for each read its length
            // and its pointers, so an empty read is kept as well.
            w.Write7BitEncodedInt(f.Pointers.Count);
            foreach (var list in f.Pointers)
            {
                w.Write7BitEncodedInt(list.Length);
                foreach (var p in list)
                {
                    // Written as a plain 32-bit integer, unlike the 7-bit coded finger ids, so the
                    // reader has to use ReadInt32.
                    w.Write(p.PointerId);
                    WriteVector(w, p.Position);
                    w.Write(p.Down);
                    WriteVector(w, p.ScrollDelta);
                }
            }
        }
        if (f.Text.Count > 0)
        {
            w.Write7BitEncodedInt(f.Text.Count);
            foreach (var (typed, keys) in f.Text)
            {
                w.Write(typed);
                // Only the low eight bits are kept, so the values of TextEditKeys must fit in a
                // byte.
                w.Write((byte)keys);
            }
        }
    }

    /// <summary>
    /// Must start from the same lastWidth and lastHeight as the writer did. A stream that ends too
    /// early makes the BinaryReader throw EndOfStreamException.
    /// </summary>
    public static ReplayFrame ReadFrame(BinaryReader r, ref int lastWidth, ref int lastHeight)
    {
        var flags = (FrameFlags)r.ReadByte();
        // Initializers run in the order they are written, so Step is read before Now, as
        // WriteFrame stored them.
        var f = new ReplayFrame { Step = r.ReadDouble(), Now = r.ReadDouble() };
        // The negated form also catches NaN, for which >= is false. A step of zero is accepted.
        if (!(f.Step >= 0 && double.IsFinite(f.Step)) || !double.IsFinite(f.Now))
        {
            throw new InvalidDataException($"a frame step of {f.Step} s");
        }
        if ((flags & FrameFlags.Screen) != 0)
        {
            lastWidth = r.Read7BitEncodedInt();
            lastHeight = r.Read7BitEncodedInt();
            if (lastWidth <= 0 || lastHeight <= 0)
            {
                throw new InvalidDataException($"a screen of {lastWidth}x{lastHeight}");
            }
        }
        // Without the Screen flag these are still the values of the frame before.
        f.ScreenWidth = lastWidth;
        f.ScreenHeight = lastHeight;
        if ((flags & FrameFlags.Host) != 0)
        {
            f.HostActions = r.ReadByte();
        }
        f.BackendSet = (flags & FrameFlags.BackendSet) != 0;
        f.NoBackend = (flags & FrameFlags.NoBackend) != 0;
        if ((flags & FrameFlags.Polled) != 0)
        {
            var input = new InputFrame();
            ReadKeys(r, input.Held);
            ReadKeys(r, input.Tapped);
            input.MousePosition = ReadVector(r);
            input.MouseScrollDelta = ReadVector(r);
            int touches = r.Read7BitEncodedInt();
            if (touches > InputFrame.MaxTouches)
            {
                throw new InvalidDataException($"{touches} fingers in one frame");
            }
            for (int i = 0; i < touches; i++)
            {
                int id = r.Read7BitEncodedInt();
                var at = ReadVector(r);
                // The flag follows the id and position in the stream, so both are read before it
                // decides how the finger is added.
                if (r.ReadBoolean())
                {
                    input.CancelTouch(id, at);
                }
                else
                {
                    input.AddTouch(id, at);
                }
            }
            f.Input = input;
        }
        if ((flags & FrameFlags.Pointers) != 0)
        {
            int reads = r.Read7BitEncodedInt();
            for (int i = 0; i < reads; i++)
            {
                // Count checks the length before the array is allocated, so a damaged number
                // cannot ask for a huge one.
                var list = new PointerState[Count(r, 64, "pointers")];
                for (int j = 0; j < list.Length; j++)
                {
                    // Arguments are evaluated from left to right, which gives the order of
                    // WriteFrame: id, position, down, scroll.
                    list[j] = new PointerState(r.ReadInt32(), ReadVector(r), r.ReadBoolean(), ReadVector(r));
                }
                f.Pointers.Add(list);
            }
        }
        if ((flags & FrameFlags.Text) != 0)
        {
            int reads = Count(r, 64, "text reads");
            for (int i = 0; i < reads; i++)
            {
                f.Text.Add((r.ReadString(), (TextEditKeys)r.ReadByte()));
            }
        }
        return f;
    }

    /// <summary>
    /// Reads a count and accepts 0 to max inclusive; the negative check is needed because a 7-bit
    /// coded integer can decode to a negative number.
    /// </summary>
    private static int Count(BinaryReader r, int max, string what)
    {
        int n = r.Read7BitEncodedInt();
        return n >= 0 && n <= max ? n : throw new InvalidDataException($"{n} {what} in one frame");
    }

    /// <summary>
    /// Stores the number of set keys and then their indices, since few are down at once. Keys 4 and
    /// 9 become the bytes 2, 4, 9; no keys at all take a single zero byte.
    /// </summary>
    private static void WriteKeys(BinaryWriter w, bool[] keys)
    {
        int count = 0;
        foreach (bool k in keys)
        {
            count += k ? 1 : 0;
        }
        w.Write7BitEncodedInt(count);
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i])
            {
                w.Write7BitEncodedInt(i);
            }
        }
    }

    /// <summary>
    /// Only sets entries to true and never clears any, so the array must be all false on entry, as
    /// in the new InputFrame. A repeated code does no harm.
    /// </summary>
    private static void ReadKeys(BinaryReader r, bool[] keys)
    {
        int count = Count(r, KeyCount, "keys");
        for (int i = 0; i < count; i++)
        {
            int k = r.Read7BitEncodedInt();
            // The unsigned cast rejects negative codes along with those past the end.
            if ((uint)k >= KeyCount)
            {
                throw new InvalidDataException($"key code {k}");
            }
            keys[k] = true;
        }
    }

    private static void WriteVector(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    /// <summary>
    /// X is read before Y because arguments are evaluated left to right; swapping them would swap
    /// the axes.
    /// </summary>
    private static Vector2 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());

    public static string Utf8(ReadOnlySpan<byte> bytes) => Encoding.UTF8.GetString(bytes);
}
