using Qentor.Engine.Synthesis;

namespace Qentor.Game.Sound;

/// <summary>
/// Small pitch and level variations so repeated sounds (steps, shots) do not sound machine-made.
/// Its own generator, so sound never draws from the game's random numbers and a seeded match plays
/// out the same with or without it.
/// </summary>
internal sealed class SoundJitter(string seed)
{
    private readonly SynthRandom random = new(seed);

    /// <summary>A factor in [1 − <paramref name="spread"/>, 1 + <paramref name="spread"/>].</summary>
    public float Around1(float spread) => 1f + random.Range(-spread, spread);
}
