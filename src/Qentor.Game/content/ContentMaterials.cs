/*
 * Builds the game's named materials once and stores them in the resource registry, from which
 * other code fetches them by name. Register has to run before the first Get, so
 * GameContent.Bootstrap calls it ahead of the template registrations, whose builders look
 * materials up while they assemble objects.
 */
using Qentor.Data;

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

    public static void Register()
    {
        Lit("Team_Blue", TeamColor.Blue);
        Lit("Team_Red", TeamColor.Red);
        Lit("TeamArmor_Blue", TeamColor.Blue);
        Lit("TeamArmor_Red", TeamColor.Red);
        Lit("CheckPoint_Blue", TeamColor.Blue);
        Lit("CheckPoint_Red", TeamColor.Red);
        // Built without Lit because it uses the checkpoint shader, which takes two colours and a
        // fill amount as named properties. Red goes in as Color1, blue as Color2, and the fill
        // starts at 0.
        var fill = new Material(Shader.CheckPointName) { Name = "CheckPoint_RedBlue" };
        fill.SetColor(CheckpointPaint.Color1, TeamColor.Red);
        fill.SetColor(CheckpointPaint.Color2, TeamColor.Blue);
        fill.SetFloat(CheckpointPaint.FillProp, 0f);
        Resources.Register(fill);
        Register(new Material(Shader.CloudName) { Name = "Cloud", Color = new Color(1f, 1f, 1f, 0.8f) });
        Lit("Level_Floor", Floor);
        Lit("Level_Stone", Stone);
        Lit("Level_Crate", Crate);
        Lit("Body_Skin", Skin);
        Lit("Body_Metal", Metal);
        Lit("Body_Gear", Gear);
    }

    /// <summary>
    /// Throws with the missing name when nothing is registered under it, so a misspelt material
    /// stops the build at that spot instead of passing a null on to a renderer.
    /// </summary>
    public static Material Get(string name) => Resources.Load<Material>(name)
        ?? throw new InvalidOperationException($"Material '{name}' is not registered.");

    private static void Lit(string name, Color color) => Register(new Material(Shader.Standard) { Name = name, Color = color });

    private static void Register(Material m) => Resources.Register(m);
}
