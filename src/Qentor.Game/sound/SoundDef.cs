using Qentor.Engine.Synthesis;

namespace Qentor.Game.Sound;

/// <summary>One clip of the game: its name, kind, volume group, length and the recipe that makes it.</summary>
public sealed record SoundDef(string Name, SoundKind Kind, VolumeGroup Group, float Seconds, Action<Signal, SynthRandom> Build);
