namespace Qentor.Game.Sound;

/// <summary>What a clip is for; it sets the clip's loudness and how long it may last.</summary>
public enum SoundKind
{
    Shot,
    DistantShot,
    Foley,
    Impact,
    Feedback,
    Footstep,
    Cue,
    Interface,
    Sting,
    Ambient,
}
