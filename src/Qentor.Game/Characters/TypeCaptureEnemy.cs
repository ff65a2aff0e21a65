namespace Qentor.Game.Characters;

/// <summary>How the user's aim holds an enemy.</summary>
public enum TypeCaptureEnemy
{
    /// <summary>No enemy held.</summary>
    None = 0,

    /// <summary>The ray through the screen centre hits an enemy that may be damaged.</summary>
    Ray = 1,

    /// <summary>No ray hit, but the target finder holds a target.</summary>
    Radius = 2,
}
