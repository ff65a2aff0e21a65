using System.Text.Json;
using Qentor.Engine.Internal;

namespace Qentor.Engine;

/// <summary>One recorded second: its frames and the state hash taken after the last of them.</summary>
public sealed record ReplaySecond(int Index, IReadOnlyList<ReplayFrame> Frames, ulong Hash);

/// <summary>
/// A replay file as read: its header, its whole seconds, the end summary when the run was
/// complete, and a notice when the file stops short (a crash while recording).
/// </summary>
public sealed class ReplayRecording
{
    private ReplayRecording(string path, ReplayHeader header, List<ReplaySecond> seconds, string? end, string? cut)
    {
        Path = path;
        Header = header;
        Seconds = seconds;
        EndSummary = end;
        CutNotice = cut;
    }

    public string Path { get; }

    public ReplayHeader Header { get; }

    public IReadOnlyList<ReplaySecond> Seconds { get; }

    /// <summary>The game's summary written at the end; null when the file stops short.</summary>
    public string? EndSummary { get; }

    /// <summary>Says where a file that stops short stops; null for a complete file.</summary>
    public string? CutNotice { get; }

    public int FrameCount => Seconds.Sum(s => s.Frames.Count);

    /// <summary>
    /// Reads a replay. A file from another build (when <paramref name="build"/> is given), a file that
    /// is not a replay, and a changed file are refused with a <see cref="ReplayFileException"/> naming
    /// the file and the place; a file cut short reads up to its last whole second and says so. The
    /// file is read chunk by chunk, a plain file only and no larger than a replay may be.
    /// </summary>
    public static ReplayRecording Read(string path, string? build)
    {
        string full = System.IO.Path.GetFullPath(path);
        try
        {
            using var stream = RegularFile.OpenRead(full);
            return Read(stream, full, build);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"Cannot read the replay {full}: {e.Message}");
        }
    }

    private static ReplayRecording Read(FileStream stream, string full, string? build)
    {
        long size = stream.Length;
        int headFixed = ReplayCodec.FixedHeadBytes;
        Span<byte> fixedHead = stackalloc byte[headFixed];
        // The mark comes first: a file that is not a replay is told so before its size is held against it.
        if (Fill(stream, fixedHead) < headFixed || !fixedHead[..ReplayCodec.Magic.Length].SequenceEqual(ReplayCodec.Magic))
        {
            throw new ReplayFileException($"{full} is not a Qentor replay (it does not start with the replay mark).");
        }
        int at = ReplayCodec.Magic.Length;
        ushort version = BitConverter.ToUInt16(fixedHead[at..]);
        if (version != ReplayCodec.FormatVersion)
        {
            throw new ReplayFileException($"{full} is a replay of format {version}; this build reads format {ReplayCodec.FormatVersion}.");
        }
        if (size > ReplayCodec.MaxFileBytes)
        {
            throw new ReplayFileException($"{full} holds {size >> 20} MB, more than the {ReplayCodec.MaxFileBytes >> 20} MB a replay may hold; it was not read.");
        }
        int headLength = BitConverter.ToInt32(fixedHead[(at + 2)..]);
        uint headCrc = BitConverter.ToUInt32(fixedHead[(at + 6)..]);
        if (headLength > ReplayCodec.MaxHeaderBytes && headLength <= size - headFixed)
        {
            throw new ReplayFileException($"{full} has a header of {headLength} bytes, more than the {ReplayCodec.MaxHeaderBytes} a replay header may hold; it was not read.");
        }
        if (headLength < 0 || headLength > size - headFixed)
        {
            throw new ReplayFileException($"{full} is damaged in its header (at byte {at + 2}): it claims {headLength} bytes of header in a file of {size}.");
        }
        var headBytes = new byte[headLength];
        if (Fill(stream, headBytes) < headLength || Crc32.Compute(headBytes) != headCrc)
        {
            throw new ReplayFileException($"{full} is damaged in its header (bytes {headFixed} to {(long)headFixed + headLength}): its check sum does not match.");
        }
        if (JsonKeys.FindDuplicate(headBytes) is var (key, line))
        {
            throw new ReplayFileException($"{full} has a header that does not read: line {line}: {JsonKeys.Problem(key)}");
        }
        ReplayHeader header;
        try
        {
            header = JsonSerializer.Deserialize(headBytes, ReplayJson.Default.ReplayHeader) ?? throw new JsonException("empty header");
        }
        catch (JsonException e)
        {
            throw new ReplayFileException($"{full} has a header that does not read: {e.Message}");
        }
        if (build is not null && header.Build != build)
        {
            throw new ReplayFileException($"{full} was recorded by {header.Build}; this is {build}. A replay plays only on the build that recorded it, since another build may play the same input differently.");
        }
        long position = (long)headFixed + headLength;
        var seconds = new List<ReplaySecond>();
        string? end = null;
        string? cut = null;
        int width = 0, height = 0;
        // The recorded time, summed frame by frame as the recorder sums it.
        double elapsed = 0;
        Span<byte> head = stackalloc byte[ReplayCodec.ChunkHeadBytes];
        byte[] payload = [];
        while (position < size && end is null)
        {
            if (Fill(stream, head) < head.Length)
            {
                cut = Cut(full, seconds.Count, position);
                break;
            }
            byte kind = head[0];
            int length = BitConverter.ToInt32(head[1..]);
            int complement = BitConverter.ToInt32(head[5..]);
            uint crc = BitConverter.ToUInt32(head[9..]);
            if (kind is not (ReplayCodec.SecondChunk or ReplayCodec.EndChunk) || length < 0 || length > ReplayCodec.MaxChunkBytes || complement != ~length)
            {
                throw Damaged(full, seconds.Count, position, "its chunk mark is not one a replay writes");
            }
            if (length > size - position - head.Length)
            {
                // The head itself is whole and consistent, so this is the second being written when the recording stopped.
                cut = Cut(full, seconds.Count, position);
                break;
            }
            if (payload.Length < length)
            {
                payload = new byte[Math.Max(length, payload.Length * 2)];
            }
            if (Fill(stream, payload.AsSpan(0, length)) < length)
            {
                cut = Cut(full, seconds.Count, position);
                break;
            }
            if (Crc32.Compute(payload.AsSpan(0, length)) != crc)
            {
                throw Damaged(full, seconds.Count, position, "its check sum does not match");
            }
            using var reader = new BinaryReader(new MemoryStream(payload, 0, length, writable: false));
            try
            {
                if (kind == ReplayCodec.EndChunk)
                {
                    end = reader.ReadString();
                }
                else
                {
                    int index = reader.ReadInt32();
                    int count = reader.ReadInt32();
                    if (index != seconds.Count || count < 0 || count > length || count > ReplayCodec.MaxFramesPerSecond)
                    {
                        throw new InvalidDataException($"second {index} with {count} frames where second {seconds.Count} belongs");
                    }
                    var frames = new ReplayFrame[count];
                    for (int i = 0; i < count; i++)
                    {
                        frames[i] = ReplayCodec.ReadFrame(reader, ref width, ref height);
                    }
                    // The recorder closes a second only when the next frame's step carries the recorded
                    // time past it, so every second after the first opens with the frame that did so:
                    // frames cannot pile up into seconds that no recorded time passed.
                    if (index > 0 && (count == 0 || !(elapsed + frames[0].Step >= index)))
                    {
                        throw new InvalidDataException($"second {index} begins before {index} s of recorded time have passed");
                    }
                    foreach (var frame in frames)
                    {
                        elapsed += frame.Step;
                    }
                    seconds.Add(new ReplaySecond(index, frames, reader.ReadUInt64()));
                }
            }
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException or ArgumentException or FormatException)
            {
                throw Damaged(full, seconds.Count, position, "it does not read: " + e.Message);
            }
            position += head.Length + length;
        }
        if (end is not null && position < size)
        {
            throw Damaged(full, seconds.Count, position, $"{size - position} byte(s) follow the end mark");
        }
        if (end is null && cut is null)
        {
            cut = Cut(full, seconds.Count, position);
        }
        return new ReplayRecording(full, header, seconds, end, cut);
    }

    // Reads until the span is full or the file ends; the count read.
    private static int Fill(Stream stream, Span<byte> into)
    {
        int total = 0;
        while (total < into.Length)
        {
            int read = stream.Read(into[total..]);
            if (read == 0)
            {
                break;
            }
            total += read;
        }
        return total;
    }

    private static string Cut(string path, int seconds, long at)
        => $"{path} stops short after {seconds} whole second(s) (at byte {at}, with no end mark: the recording was cut off); only those are played.";

    private static ReplayFileException Damaged(string path, int second, long at, string why)
        => new($"{path} is damaged at second {second} (byte {at}): {why}. It was changed after recording, so it is not played.");
}
