namespace Qentor.Game.Content;

/// <summary>
/// Refuses at start a weapon list the user's weapons cannot be made from: an empty list, an entry
/// whose template is missing or has no <see cref="IWeaponController"/> on its root, or whose preset
/// lacks its crosshair settings. Each error names the asset and the entry.
/// </summary>
public static class WeaponListCheck
{
    private const string Asset = nameof(GameSettings) + ".json";

    /// <summary>Throws an <see cref="AssetException"/> for the first broken entry.</summary>
    public static void Check(GameSettings settings)
    {
        if (Find(settings) is [var first, ..])
        {
            throw first;
        }
    }

    /// <summary>Every broken entry, one problem each.</summary>
    public static List<AssetException> Find(GameSettings settings)
    {
        var problems = new List<AssetException>();
        var entries = settings.WeaponsPrefabs;
        if (entries.Count == 0)
        {
            problems.Add(new AssetException(Asset, "$.weaponsPrefabs", "the list is empty: the user needs at least one weapon."));
            return problems;
        }
        // Templates are built under an inactive holder so that none of their components wakes up.
        var holder = new GameObject("WeaponListCheck");
        holder.SetActive(false);
        try
        {
            for (int i = 0; i < entries.Count; i++)
            {
                try
                {
                    CheckEntry(entries, i, holder);
                }
                catch (AssetException e)
                {
                    problems.Add(e);
                }
            }
        }
        finally
        {
            EngineObject.DestroyImmediate(holder);
        }
        return problems;
    }

    private static void CheckEntry(IReadOnlyList<WeaponPrefabData> entries, int i, GameObject holder)
    {
        string path = $"$.weaponsPrefabs[{i}]";
        var template = entries[i].Prefab
            ?? throw new AssetException(Asset, path + ".prefab", "no weapon template is named.");
        var copy = template.Instantiate(holder.Transform);
        var weapon = copy.GetComponent<IWeaponController>()
            ?? throw new AssetException(Asset, path + ".prefab", $"the template '{template.Name}' is not a weapon (it has no weapon controller on its root).");
        if (weapon.Preset is null)
        {
            throw new AssetException(Asset, path + ".prefab", $"the weapon of template '{template.Name}' has no weapon preset.");
        }
        if (weapon.Preset.Crosshair is null)
        {
            throw new AssetException(weapon.Preset.Name + ".json", "$.crosshair",
                $"the preset of weapon '{template.Name}' ({path}) has no crosshair settings.");
        }
    }
}
