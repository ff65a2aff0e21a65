using Qentor.Data;
using Qentor.Game.LevelFiles;

namespace Qentor.Game.Content;

/// <summary>
/// The shared material assets the settings name. Team materials are tinted in place by the
/// characters from the creative preset's colours, so every body of a team changes at once.
/// </summary>
public static class ContentMaterials
{
    public static readonly Color Floor = new(0.46f, 0.50f, 0.44f);
    public static readonly Color Stone = new(0.60f, 0.60f, 0.63f);
    public static readonly Color Crate = new(0.74f, 0.60f, 0.42f);
    public static readonly Color Skin = new(0.93f, 0.78f, 0.64f);
    public static readonly Color Metal = new(0.22f, 0.23f, 0.26f);
    public static readonly Color Gear = new(0.16f, 0.16f, 0.15f);

    // The plain colour of each prop kind; the renderer may dress a kind it knows by its name.
    private static readonly Dictionary<string, Color> PropColors = new()
    {
        ["crate"] = Crate,
        ["barrel"] = new(0.62f, 0.20f, 0.16f),
        ["sandbag"] = new(0.66f, 0.60f, 0.44f),
        ["wall"] = new(0.64f, 0.62f, 0.58f),
        ["building"] = new(0.78f, 0.72f, 0.62f),
        ["fence"] = new(0.52f, 0.40f, 0.28f),
        ["container"] = new(0.74f, 0.52f, 0.16f),
        ["rock"] = new(0.58f, 0.47f, 0.38f),
        ["tower"] = new(0.70f, 0.70f, 0.72f),
        ["fountain"] = new(0.80f, 0.80f, 0.78f),
        ["pallet"] = new(0.60f, 0.48f, 0.32f),
    };

    private static readonly Color Roof = new(0.42f, 0.24f, 0.20f);

    public static void Register()
    {
        Lit("Team_Blue", TeamColor.Blue);
        Lit("Team_Red", TeamColor.Red);
        Lit("TeamArmor_Blue", TeamColor.Blue);
        Lit("TeamArmor_Red", TeamColor.Red);
        Lit("CheckPoint_Blue", TeamColor.Blue);
        Lit("CheckPoint_Red", TeamColor.Red);
        var fill = new Material(Shader.CheckPointName) { Name = "CheckPoint_RedBlue" };
        fill.SetColor(CheckpointPaint.Color1, TeamColor.Red);
        fill.SetColor(CheckpointPaint.Color2, TeamColor.Blue);
        fill.SetFloat(CheckpointPaint.FillProp, 0f);
        Resources.Register(fill);
        Register(new Material(Shader.CloudName) { Name = "Cloud", Color = new Color(1f, 1f, 1f, 0.8f) });
        Lit("Level_Floor", Floor);
        Lit("Level_Stone", Stone);
        // A ground brings its own colours; the material's colour (the creative preset's floor colour) tints them.
        foreach (var kind in GroundKinds.All)
        {
            Lit(GroundKinds.MaterialName(kind), Color.White);
        }
        foreach (var kind in PropKinds.All)
        {
            Lit(PropKinds.MaterialName(kind), PropColors.GetValueOrDefault(kind, Stone));
        }
        Lit(PropKinds.RoofMaterial, Roof);
        Lit("Body_Skin", Skin);
        Lit("Body_Metal", Metal);
        Lit("Body_Gear", Gear);
    }

    public static Material Get(string name) => Resources.Load<Material>(name)
        ?? throw new InvalidOperationException($"Material '{name}' is not registered.");

    private static void Lit(string name, Color color) => Register(new Material(Shader.Standard) { Name = name, Color = color });

    private static void Register(Material m) => Resources.Register(m);
}
