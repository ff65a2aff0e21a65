using Qentor.Engine;

namespace Qentor.Game;

/// <summary>The layer masks the aim and visibility rays use.</summary>
public static class LayersRay
{
    public const string LevelLayer = "Level";
    public const string SubCharacterLayer = "SubCharacter";
    public const string PlayerLayer = "Player";

    /// <summary>What hides a character: level geometry.</summary>
    public static int VisibleLayers() => LayerMask.GetMask(LevelLayer);

    /// <summary>What the weapon's capture ray can strike: level geometry and characters' hit boxes.</summary>
    public static int ShootLayers() => LayerMask.GetMask(LevelLayer, SubCharacterLayer);
}
