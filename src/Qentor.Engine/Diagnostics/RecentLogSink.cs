namespace Qentor.Engine;

/// <summary>Keeps the last lines of the log in memory, formatted as the log file holds them, for crash reports.</summary>
public sealed class RecentLogSink : ILogSink
{
    private readonly string[] ring;
    private readonly object gate = new();
    private int next;
    private int count;

    public RecentLogSink(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ring = new string[capacity];
    }

    public void Write(LogLevel level, string message)
    {
        string line = FileSink.Format(DateTime.Now, level, message);
        lock (gate)
        {
            ring[next] = line;
            next = (next + 1) % ring.Length;
            count = Math.Min(count + 1, ring.Length);
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                var lines = new string[count];
                int start = (next - count + ring.Length) % ring.Length;
                for (int i = 0; i < count; i++)
                {
                    lines[i] = ring[(start + i) % ring.Length];
                }
                return lines;
            }
        }
    }
}
