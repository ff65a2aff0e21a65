namespace Qentor.Engine;

/// <summary>Which clock an animator runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: pauses with a time scale of 0.</summary>
    Normal,
    /// <summary>Unscaled time: keeps playing while the game is paused.</summary>
    UnscaledTime,
}
