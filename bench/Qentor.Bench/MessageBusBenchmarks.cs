using BenchmarkDotNet.Attributes;
using Qentor.Common;

namespace Qentor.Bench;

/// <summary>
/// One bus send to eight listeners (a capture-progress message goes out every frame) beside the
/// floor: calling the same eight handlers straight from an array.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class MessageBusBenchmarks
{
    private sealed class Progress : MessageBase
    {
    }

    private sealed class Receiver
    {
        public int Count;

        public void On(object? sender, Progress message) => Count++;
    }

    private const int Listeners = 8;
    private readonly Progress message = new();
    private readonly Receiver[] receivers = Enumerable.Range(0, Listeners).Select(_ => new Receiver()).ToArray();
    private MessagesSystem.EventDelegate<Progress>[] direct = Array.Empty<MessagesSystem.EventDelegate<Progress>>();

    [GlobalSetup]
    public void Setup()
    {
        MessagesSystem.RemoveAllListeners();
        direct = receivers.Select(r => new MessagesSystem.EventDelegate<Progress>(r.On)).ToArray();
        foreach (var d in direct)
        {
            MessagesSystem.AddListener(d);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => MessagesSystem.RemoveAllListeners();

    [Benchmark(Baseline = true)]
    public void DirectCalls()
    {
        foreach (var d in direct)
        {
            d(this, message);
        }
    }

    [Benchmark]
    public void BusSend() => MessagesSystem.Send(this, message);
}
