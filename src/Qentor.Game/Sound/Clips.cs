/*
 * Holds ready references to bank clips, so sound code can play one without a lookup by name. The
 * fields fill together when the type is initialised, which also makes the bank build its table of
 * clips; samples are not rendered by this, only when a clip is first read. A name the bank lacks
 * throws during that initialisation, so one bad entry makes the whole class unusable, not just its
 * own field.
 */
namespace Qentor.Game.Sound;

/// <summary>The bank's clips the game's moments play, looked up once.</summary>
internal static class Clips
{
    /// <summary>
    /// Goes through Shot, which turns the gun name into "BotRifle_Shot"; the clip comes with its
    /// distant variant already attached.
    /// </summary>
    public static readonly AudioClip BotShot = SoundBank.Shot(SoundNames.BotRifle);
    public static readonly AudioClip DryFire = SoundBank.Get(SoundNames.DryFire);
    public static readonly AudioClip AimOut = SoundBank.Get(SoundNames.AimOut);
    public static readonly AudioClip HeadCrit = SoundBank.Get(SoundNames.HeadCrit);
    public static readonly AudioClip HitMarker = SoundBank.Get(SoundNames.HitMarker);
    public static readonly AudioClip Hurt = SoundBank.Get(SoundNames.Hurt);
    public static readonly AudioClip Death = SoundBank.Get(SoundNames.Death);
    public static readonly AudioClip Respawn = SoundBank.Get(SoundNames.Respawn);
    public static readonly AudioClip StepWalk = SoundBank.Get(SoundNames.StepWalk);
    public static readonly AudioClip StepRun = SoundBank.Get(SoundNames.StepRun);
    /// <summary>
    /// One clip shared by the checkpoints; each loops it on its own source and bends that source's
    /// pitch, from 1 up to 1.6.
    /// </summary>
    public static readonly AudioClip CaptureProgress = SoundBank.Get(SoundNames.CaptureProgress);
    public static readonly AudioClip CaptureComplete = SoundBank.Get(SoundNames.CaptureComplete);
    public static readonly AudioClip CaptureLost = SoundBank.Get(SoundNames.CaptureLost);
    public static readonly AudioClip LastPoint = SoundBank.Get(SoundNames.LastPoint);
    public static readonly AudioClip CountdownBeep = SoundBank.Get(SoundNames.CountdownBeep);
    public static readonly AudioClip KillBanner = SoundBank.Get(SoundNames.KillBanner);
    public static readonly AudioClip StreakBanner = SoundBank.Get(SoundNames.StreakBanner);
    public static readonly AudioClip FightBanner = SoundBank.Get(SoundNames.FightBanner);
    public static readonly AudioClip Click = SoundBank.Get(SoundNames.Click);
    public static readonly AudioClip Hover = SoundBank.Get(SoundNames.Hover);
    public static readonly AudioClip Win = SoundBank.Get(SoundNames.Win);
    public static readonly AudioClip Loss = SoundBank.Get(SoundNames.Loss);
}
