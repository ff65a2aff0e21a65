using Qentor.Engine.Synthesis;

namespace Qentor.Game.Sound;

/// <summary>
/// One clip of the game: its name, kind, volume group, length and the recipe that makes it; a stereo
/// clip's recipe (<see cref="BuildStereo"/>) makes a left and a right signal instead, at <see cref="Rate"/>.
/// </summary>
public sealed record SoundDef(string Name, SoundKind Kind, VolumeGroup Group, float Seconds, Action<Signal, SynthRandom> Build, Action<Signal, Signal, SynthRandom>? BuildStereo = null, int Rate = Signal.DefaultRate)
{
    public int Channels => BuildStereo is null ? 1 : 2;
}
