namespace Qentor.Game.Content;

/// <summary>The game's object layers; named once at start-up.</summary>
public static class ContentLayers
{
    public const int Level = 8;
    public const int SubCharacter = 9;
    public const int Player = 10;

    /// <summary>The user's weapon models, drawn only by the gun camera over the view.</summary>
    public const int Weapon = 11;

    public static void Name()
    {
        SetOnce(Level, LayersRay.LevelLayer);
        SetOnce(SubCharacter, LayersRay.SubCharacterLayer);
        SetOnce(Player, LayersRay.PlayerLayer);
        SetOnce(Weapon, "Weapon");
    }

    private static void SetOnce(int index, string name)
    {
        if (LayerMask.NameToLayer(name) != index)
        {
            LayerMask.SetLayerName(index, name);
        }
    }
}
