using Qentor.Engine;

namespace Qentor.Game;

/// <summary>The layer masks the aim and visibility rays use.</summary>
public static class LayersRay
{
    public const string LevelLayer = "Level";
    public const string SubCharacterLayer = "SubCharacter";
    public const string PlayerLayer = "Player";

    // Looked up once the layers have names: the lookup takes an array, and the finder and the
    // capture ray ask on every frame.
    private static int visible;
    private static int shoot;

    /// <summary>What hides a character: level geometry.</summary>
    public static int VisibleLayers() => visible != 0 ? visible : visible = LayerMask.GetMask(LevelLayer);

    /// <summary>What the weapon's capture ray can strike: level geometry and characters' hit boxes.</summary>
    public static int ShootLayers() => shoot != 0 ? shoot : shoot = LayerMask.GetMask(LevelLayer, SubCharacterLayer);
}
