using System.Reflection;
using Qentor.Common;
using Qentor.Engine;
using Qentor.Kit;

namespace Qentor.Game.Tests.Integration;

/// <summary>What outlives a scene if something forgets to let go: bus handlers, scene objects, preset subscribers, spawn points.</summary>
public readonly record struct LeakProbe(int BusListeners, int LiveObjects, int PresetSubscribers, int SpawnPoints)
{
    public static LeakProbe Take()
    {
        var state = typeof(Runtime).GetProperty("State", BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null)!;
        int live = (int)state.GetType().GetProperty("LiveObjectCount")!.GetValue(state)!;
        var handler = (Delegate?)typeof(UAPreset).GetField(nameof(UAPreset.OnUpdateSettings), BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(UAPreset.Instance);
        return new LeakProbe(MessagesSystem.ListenerCount, live, handler?.GetInvocationList().Length ?? 0, SpawnPointManager.SpawnPoints.Count);
    }
}
