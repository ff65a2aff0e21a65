namespace Qentor.Game.Sound;

/// <summary>What a clip is for; it sets the clip's loudness and how long it may last.</summary>
/// <remarks>
/// Each kind is levelled to its own loudness: the loudest 400 ms of a clip (momentary loudness,
/// LUFS) is brought to the kind's target, and no clip goes over <see cref="SoundLevels.TruePeakCeiling"/>.
/// Shots are the loudest thing in the game; what the player does and hears about sits below them;
/// the bed under it all sits far below.
/// </remarks>
public enum SoundKind
{
    /// <summary>A gun up close: -14 LUFS.</summary>
    Shot,

    /// <summary>A gun across the level: -18 LUFS (it is also faded with distance).</summary>
    DistantShot,

    /// <summary>Handling the gun (reload, aim, holster): -21 LUFS.</summary>
    Foley,

    /// <summary>Bullets striking walls and bodies: -19 LUFS.</summary>
    Impact,

    /// <summary>The user's hits, hurt, death and respawn: -19 LUFS.</summary>
    Feedback,

    /// <summary>Steps: -25 LUFS, many at once.</summary>
    Footstep,

    /// <summary>Capture, banner and countdown cues: -20 LUFS.</summary>
    Cue,

    /// <summary>Clicks and hovers of the menus: -23 LUFS.</summary>
    Interface,

    /// <summary>The result's victory and defeat: -18 LUFS.</summary>
    Sting,

    /// <summary>The level's bed: -36 LUFS, far below everything.</summary>
    Ambient,
}

/// <summary>The loudness each <see cref="SoundKind"/> is levelled to, as written beside the kinds.</summary>
public static class SoundLevels
{
    /// <summary>No clip's true peak (between samples too) goes over this, in dBTP.</summary>
    public const double TruePeakCeiling = -1.0;

    /// <summary>How far a clip may lie from its kind's target, in LU.</summary>
    public const double Tolerance = 1.5;

    /// <summary>The momentary loudness a clip of <paramref name="kind"/> is levelled to, LUFS.</summary>
    public static double Target(SoundKind kind) => kind switch
    {
        SoundKind.Shot => -14.0,
        SoundKind.DistantShot => -18.0,
        SoundKind.Foley => -21.0,
        SoundKind.Impact => -19.0,
        SoundKind.Feedback => -19.0,
        SoundKind.Footstep => -25.0,
        SoundKind.Cue => -20.0,
        SoundKind.Interface => -23.0,
        SoundKind.Sting => -18.0,
        _ => -36.0,
    };
}
