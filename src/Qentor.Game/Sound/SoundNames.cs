/*
 * Gives the string keys that join clip definitions in the bank to the code that asks for them.
 * Lookup is by exact, case-sensitive match, so a name used here must also be defined in the bank
 * or Get throws. The name also seeds the clip's random generator, so altering a string can change
 * how the clip sounds.
 */
namespace Qentor.Game.Sound;

/// <summary>The names of the game's clips, as <see cref="SoundBank"/> holds them and <c>qentor sounds</c> writes them.</summary>
public static class SoundNames
{
    /// <summary>
    /// Added after the whole shot name, as in "Pistol_Shot_Distant"; the bank uses it to pair the
    /// two clips.
    /// </summary>
    public const string DistantSuffix = "_Distant";
    /// <summary>
    /// A gun name, not a clip name: pass it through Shot before asking the bank.
    /// </summary>
    public const string BotRifle = "BotRifle";
    public const string DryFire = "Weapon_DryFire";
    public const string Reload = "Weapon_Reload";
    public const string ReloadEmpty = "Weapon_ReloadEmpty";
    public const string AimIn = "Weapon_AimIn";
    public const string AimOut = "Weapon_AimOut";
    public const string Holster = "Weapon_Holster";
    public const string TakeOut = "Weapon_TakeOut";
    public const string ImpactWall = "Impact_Wall";
    public const string ImpactBody = "Impact_Body";
    public const string HeadCrit = "Hit_HeadCrit";
    public const string HitMarker = "Hit_Marker";
    public const string Hurt = "Player_Hurt";
    public const string Death = "Character_Death";
    public const string Respawn = "Character_Respawn";
    public const string StepWalk = "Footstep_Walk";
    public const string StepRun = "Footstep_Run";
    public const string CaptureProgress = "Capture_Progress";
    public const string CaptureComplete = "Capture_Complete";
    public const string CaptureLost = "Capture_Lost";
    public const string LastPoint = "Banner_LastPoint";
    public const string CountdownBeep = "Countdown_Beep";
    public const string KillBanner = "Banner_Kill";
    public const string StreakBanner = "Banner_Streak";
    public const string FightBanner = "Banner_Fight";
    public const string Click = "Ui_Click";
    public const string Hover = "Ui_Hover";
    public const string Win = "Result_Win";
    public const string Loss = "Result_Loss";

    /// <summary>The shot of a gun ("Pistol", "Assault", "Shotgun", "Sniper", or <see cref="BotRifle"/>).</summary>
    public static string Shot(string gun) => gun + "_Shot";

    /// <summary>
    /// The theme's member name becomes part of the key, so TownSquare gives "Ambient_TownSquare"
    /// and renaming a member renames its clip.
    /// </summary>
    public static string Ambient(LevelTheme theme) => "Ambient_" + theme;
}
