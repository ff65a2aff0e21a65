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
    /// the file and the place; a file cut short reads up to its last whole second and says so.
    /// </summary>
    public static ReplayRecording Read(string path, string? build)
    {
        string full = System.IO.Path.GetFullPath(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"Cannot read the replay {full}: {e.Message}");
        }
        var data = new ReadOnlySpan<byte>(bytes);
        int headFixed = ReplayCodec.Magic.Length + 2 + 4 + 4;
        if (data.Length < headFixed || !data[..ReplayCodec.Magic.Length].SequenceEqual(ReplayCodec.Magic))
        {
            throw new ReplayFileException($"{full} is not a Qentor replay (it does not start with the replay mark).");
        }
        int at = ReplayCodec.Magic.Length;
        ushort version = BitConverter.ToUInt16(data[at..]);
        if (version != ReplayCodec.FormatVersion)
        {
            throw new ReplayFileException($"{full} is a replay of format {version}; this build reads format {ReplayCodec.FormatVersion}.");
        }
        int headLength = BitConverter.ToInt32(data[(at + 2)..]);
        uint headCrc = BitConverter.ToUInt32(data[(at + 6)..]);
        at = headFixed;
        if (headLength < 0 || headLength > data.Length - at || Crc32.Compute(data.Slice(at, headLength)) != headCrc)
        {
            throw new ReplayFileException($"{full} is damaged in its header (bytes {headFixed} to {headFixed + Math.Max(0, headLength)}): its check sum does not match.");
        }
        ReplayHeader header;
        try
        {
            header = JsonSerializer.Deserialize<ReplayHeader>(data.Slice(at, headLength)) ?? throw new JsonException("empty header");
        }
        catch (JsonException e)
        {
            throw new ReplayFileException($"{full} has a header that does not read: {e.Message}");
        }
        if (build is not null && header.Build != build)
        {
            throw new ReplayFileException($"{full} was recorded by {header.Build}; this is {build}. A replay plays only on the build that recorded it, since another build may play the same input differently.");
        }
        at += headLength;
        var seconds = new List<ReplaySecond>();
        string? end = null;
        string? cut = null;
        int width = 0, height = 0;
        while (at < data.Length && end is null)
        {
            if (data.Length - at < 9)
            {
                cut = Cut(full, seconds.Count, at);
                break;
            }
            byte kind = data[at];
            int length = BitConverter.ToInt32(data[(at + 1)..]);
            uint crc = BitConverter.ToUInt32(data[(at + 5)..]);
            if (kind is not (ReplayCodec.SecondChunk or ReplayCodec.EndChunk) || length < 0 || length > ReplayCodec.MaxChunkBytes)
            {
                throw Damaged(full, seconds.Count, at, "its chunk mark is not one a replay writes");
            }
            if (length > data.Length - at - 9)
            {
                cut = Cut(full, seconds.Count, at);
                break;
            }
            var payload = bytes.AsMemory(at + 9, length);
            if (Crc32.Compute(payload.Span) != crc)
            {
                throw Damaged(full, seconds.Count, at, "its check sum does not match");
            }
            using var reader = new BinaryReader(new MemoryStream(bytes, at + 9, length, writable: false));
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
                    if (index != seconds.Count || count < 0 || count > length)
                    {
                        throw new InvalidDataException($"second {index} with {count} frames where second {seconds.Count} belongs");
                    }
                    var frames = new ReplayFrame[count];
                    for (int i = 0; i < count; i++)
                    {
                        frames[i] = ReplayCodec.ReadFrame(reader, ref width, ref height);
                    }
                    seconds.Add(new ReplaySecond(index, frames, reader.ReadUInt64()));
                }
            }
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException or ArgumentException or FormatException)
            {
                throw Damaged(full, seconds.Count, at, "it does not read: " + e.Message);
            }
            at += 9 + length;
        }
        if (end is null && cut is null)
        {
            cut = Cut(full, seconds.Count, at);
        }
        return new ReplayRecording(full, header, seconds, end, cut);
    }

    private static string Cut(string path, int seconds, int at)
        => $"{path} stops short after {seconds} whole second(s) (at byte {at}, with no end mark: the recording was cut off); only those are played.";

    private static ReplayFileException Damaged(string path, int second, int at, string why)
        => new($"{path} is damaged at second {second} (byte {at}): {why}. It was changed after recording, so it is not played.");
}
