using System.Text.Json;
using Qentor.Engine.Internal;

namespace Qentor.Engine;

/// <summary>
/// Writes a replay file as the run goes: the header when it opens, then one chunk a second, each
/// flushed to the disk whole, so a crash loses at most the second being recorded.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    private readonly FileStream file;
    private readonly MemoryStream chunk = new();
    private readonly BinaryWriter body;
    private int lastWidth, lastHeight;

    public ReplayWriter(string path, ReplayHeader header)
    {
        Path = System.IO.Path.GetFullPath(path);
        byte[] json = JsonSerializer.SerializeToUtf8Bytes(header, ReplayJson.Default.ReplayHeader);
        body = new BinaryWriter(chunk);
        file = Refused(() =>
        {
            if (System.IO.Path.GetDirectoryName(Path) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }
            var opened = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
            var head = new BinaryWriter(opened);
            head.Write(ReplayCodec.Magic);
            head.Write(ReplayCodec.FormatVersion);
            head.Write(json.Length);
            head.Write(Crc32.Compute(json));
            head.Write(json);
            head.Flush();
            opened.Flush(flushToDisk: true);
            return opened;
        });
    }

    public string Path { get; }

    /// <summary>
    /// False for a recording that must not stop its run (the window's): a write that fails is then
    /// logged once, kept in <see cref="Failure"/>, and the rest of the recording is dropped.
    /// </summary>
    public bool ThrowOnFailure { get; init; } = true;

    /// <summary>Why the file could not be written further, or null while it is being written.</summary>
    public string? Failure { get; private set; }

    /// <summary>Seconds written so far.</summary>
    public int Seconds { get; private set; }

    /// <summary>Writes one second: its frames and the state hash taken after them.</summary>
    public void WriteSecond(IReadOnlyList<ReplayFrame> frames, ulong hash)
    {
        chunk.SetLength(0);
        body.Write(Seconds);
        body.Write(frames.Count);
        foreach (var f in frames)
        {
            ReplayCodec.WriteFrame(body, f, ref lastWidth, ref lastHeight);
        }
        body.Write(hash);
        Flush(ReplayCodec.SecondChunk);
        Seconds++;
    }

    /// <summary>Marks the run as complete, with the game's summary of how it ended.</summary>
    public void WriteEnd(string summary)
    {
        chunk.SetLength(0);
        body.Write(summary);
        Flush(ReplayCodec.EndChunk);
    }

    private void Flush(byte kind)
    {
        body.Flush();
        if (Failure is not null)
        {
            return;
        }
        var payload = new ReadOnlySpan<byte>(chunk.GetBuffer(), 0, (int)chunk.Length);
        Span<byte> head = stackalloc byte[ReplayCodec.ChunkHeadBytes];
        head[0] = kind;
        BitConverter.TryWriteBytes(head[1..5], payload.Length);
        BitConverter.TryWriteBytes(head[5..9], ~payload.Length);
        BitConverter.TryWriteBytes(head[9..13], Crc32.Compute(payload));
        if (file.Position + head.Length + payload.Length > ReplayCodec.MaxFileBytes)
        {
            Fail($"it reached the {ReplayCodec.MaxFileBytes >> 20} MB a replay may hold");
            return;
        }
        long before = file.Position;
        try
        {
            file.Write(head);
            file.Write(payload);
            file.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What the disk took of this chunk goes, so the file reads as cut off after its last whole second.
            try
            {
                file.SetLength(before);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
            Fail(e.Message);
        }
    }

    private void Fail(string why)
    {
        string message = $"Cannot write the replay {Path}: {why}";
        if (ThrowOnFailure)
        {
            throw new ReplayFileException(message);
        }
        Failure = why;
        Log.Warning(message + "; the recording stops there and the match goes on.");
    }

    // The file is one the user asked for: a refusal names it, as a reading refusal does.
    private T Refused<T>(Func<T> io)
    {
        try
        {
            return io();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"Cannot write the replay {Path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        body.Dispose();
        try
        {
            file.Dispose();
        }
        catch (IOException) when (Failure is not null || !ThrowOnFailure)
        {
        }
    }
}
