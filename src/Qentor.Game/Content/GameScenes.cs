using Qentor.Game.Galleries;
using Qentor.Game.Menus;
using Qentor.Game.Runs;

namespace Qentor.Game.Content;

/// <summary>The scenes the game loads by name.</summary>
public static class GameScenes
{
    public const string Game = "Game";
    public const string Result = "Result";
    public const string Lobby = "Lobby";

    /// <summary>
    /// Whether the match scene gets its interface. Headless runs leave it out: nobody sees it, and
    /// its pointer routing and overlays cost more than the rest of a frame's game code.
    /// </summary>
    public static bool IncludeHud { get; set; } = true;

    /// <summary>
    /// True while a replay shows an interface its recording did not have: the interface's own random
    /// draws (damage numbers' flight) are then put back, so the match plays as it was recorded.
    /// </summary>
    public static bool HudAddedToReplay { get; set; }

    private const float MatchFogStart = 25f;
    private const float MatchFogEnd = 140f;

    /// <summary>Every scene a run can start in, as <c>--scene</c> takes them (case matters).</summary>
    public static readonly IReadOnlyList<string> Names =
        [Game, MenuScenes.Start, Lobby, Result, PoseGallery.Name, PoseGallery.NearName, EffectsGallery.Name, FirstPersonGallery.Name];

    public static void Register()
    {
        SceneManager.Register(Game, _ => BuildMatch());
        MenuScenes.Register();
        PoseGallery.Register();
        EffectsGallery.Register();
        FirstPersonGallery.Register();
    }

    private static void BuildMatch()
    {
        BotDifficulty.ApplyChosen();
        Sun();
        Clouds();
        var path = new GameObject("User Path");
        var line = path.AddComponent<LineRenderer>();
        line.StartWidth = line.EndWidth = 0.12f;
        line.StartColor = new Color(1f, 1f, 1f, 0.85f);
        line.EndColor = new Color(1f, 1f, 1f, 0.35f);
        line.PositionCount = 0;
        path.AddComponent<global::Game.PathDrawer>();
        new GameObject("Input").AddComponent<InputController>();
        new GameObject("GameController").AddComponent<GameController>();
        if (IncludeHud)
        {
            var hud = Qentor.Ui.HudBuilder.Build();
            Qentor.BattleGameContent.ShowInMatch();
            new GameObject("Match Summary").AddComponent<MatchSummary>();
            Qentor.Ui.HudComforts.Build(hud);
            PauseMenu.Build();
            new GameObject("Outlines").AddComponent<MatchOutlines>();
        }
    }

    // A few flat cloud slabs high over the arena, tinted by the creative preset.
    private static void Clouds()
    {
        var clouds = new GameObject("Clouds");
        var rng = new System.Random(7);
        for (int i = 0; i < 9; i++)
        {
            var slab = Primitive.Create(PrimitiveType.Sphere, "Cloud " + i);
            slab.Transform.SetParent(clouds.Transform, false);
            slab.Transform.LocalPosition = new Vector3(rng.Next(-60, 60), 28f + rng.Next(0, 8), rng.Next(-60, 60));
            slab.Transform.LocalScale = new Vector3(14f + rng.Next(0, 10), 2.5f, 8f + rng.Next(0, 6));
        }
        clouds.AddComponent<Qentor.Utils.CloudPainter>();
    }

    internal static void Sun()
    {
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.95f;
        // Far things fade into the sky's horizon colour.
        RenderSettings.Fog = true;
        RenderSettings.FogStartDistance = MatchFogStart;
        RenderSettings.FogEndDistance = MatchFogEnd;
    }
}
