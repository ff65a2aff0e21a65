namespace Qentor.Engine;

/// <summary>
/// The 32 object layers and their names. The engine names the defaults; a game names its own
/// layers once at start-up with <see cref="SetLayerName"/>.
/// </summary>
public static class LayerMask
{
    public const int Default = 0;
    public const int AllLayers = ~0;
    private static readonly string[] Names = new string[32];

    static LayerMask()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    /// <summary>Names a user layer (index 6..31); the built-in ones cannot be renamed.</summary>
    public static void SetLayerName(int index, string name)
    {
        if (index < 6 || index > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "User layers are 6 to 31.");
        }
        ArgumentException.ThrowIfNullOrEmpty(name);
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != index)
        {
            throw new ArgumentException($"Layer name '{name}' is already layer {existing}.", nameof(name));
        }
        Names[index] = name;
    }

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? string.Empty : string.Empty;

    /// <summary>The mask with a bit for each named layer; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0)
            {
                mask |= 1 << i;
            }
        }
        return mask;
    }

    /// <summary>True when <paramref name="layer"/> is in <paramref name="mask"/>.</summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
