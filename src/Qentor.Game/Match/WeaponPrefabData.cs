using Qentor.Common;
using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Game;

/// <summary>One of the user's weapons in the game settings.</summary>
public sealed class WeaponPrefabData
{
    [SerializeField] internal WeaponType type;

    /// <summary>Label in the developer menu's weapon list.</summary>
    [SerializeField] internal string uaLabel = string.Empty;

    /// <summary>Resource name of the weapon's template.</summary>
    [SerializeField] internal string prefab = string.Empty;

    /// <summary>Resource name of the weapon's icon sprite.</summary>
    [SerializeField] internal string icon = string.Empty;

    public WeaponType Type => type;

    public string UaLabel => uaLabel;

    /// <summary>The weapon template (its root carries the weapon controller), or null when none is named.</summary>
    public Prefab? Prefab => AssetRefs.Resolve<Prefab>(prefab, nameof(GameSettings), "weaponsPrefabs.prefab");

    /// <summary>The icon sprite resource, or null when none is named.</summary>
    public Sprite? Icon => AssetRefs.Resolve<Sprite>(icon, nameof(GameSettings), "weaponsPrefabs.icon");

    /// <summary>The icon's resource name.</summary>
    public string IconName => icon;
}
