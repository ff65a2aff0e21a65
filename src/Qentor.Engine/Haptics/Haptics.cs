using System.Runtime.CompilerServices;

namespace Qentor.Engine;

/// <summary>
/// Haptic pulses. Every pulse is counted in <see cref="MediumImpactCount"/> and then handed to
/// <see cref="Backend"/>; with no back end (the default) nothing vibrates.
/// </summary>
public static class Haptics
{
    private static readonly RuntimeLocal<StrongBox<int>> Pulses = new(static () => new());

    /// <summary>The device's vibration, or null for none.</summary>
    public static IHapticsBackend? Backend { get; set; }

    /// <summary>Medium-impact pulses asked for since the runtime was last reset.</summary>
    public static int MediumImpactCount => Pulses.Value.Value;

    /// <summary>Gives one medium-impact pulse.</summary>
    public static void MediumImpact()
    {
        Pulses.Value.Value++;
        Backend?.MediumImpact();
    }
}
