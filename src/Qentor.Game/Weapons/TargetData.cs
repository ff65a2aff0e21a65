using Qentor.Game.Characters;

namespace Qentor;

/// <summary>The target the user's aim holds, as the target finder found it.</summary>
public class TargetData
{
    public Character? character;

    /// <summary>Capture radius at the moment the target was found.</summary>
    public float radius;

    /// <summary>Distance from the view camera to the target's centre point at that moment.</summary>
    public float distance;

    public bool isFind;

    /// <summary>The head is inside the head capture radius.</summary>
    public bool isHead;
}
