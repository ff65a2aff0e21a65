using Qentor.Data;
using Qentor.Game;
using Qentor.Game.Characters;
using Qentor.Game.Menus;

namespace Qentor.Ui;

/// <summary>
/// Builds the in-match HUD in code: one overlay canvas laid out for <see cref="UiBuild.ReferenceResolution"/> (scaled by the
/// geometric mean of width and height, so a portrait phone keeps the same sizes), anchored like a mobile
/// shooter's HUD: kill feed top left, timer and team bars top centre, weapon top right, health bottom left,
/// checkpoint buttons bottom centre, crosshair and messages stacked through the middle. Every element
/// carries its <see cref="ActiveUIForUA"/> group.
/// </summary>
public static class HudBuilder
{
    /// <summary>Screen edge margin, in reference units.</summary>
    public const float Margin = HudParts.Margin;

    public const string HealthParticleTemplate = "HealthParticle";

    private const int SortingOrder = 10;

    /// <summary>Builds the HUD into the current scene and returns its root; also makes an event system and the debug console if the scene has none.</summary>
    public static Hud Build()
    {
        RegisterTemplates();
        if (EventSystem.Current is null)
        {
            UiBuild.EventSystem();
        }
        // The options panel lists the tuning the match registers; the back-quote key opens it.
        if (EngineObject.FindObjectOfType<DebugConsole>(includeInactive: true) is null)
        {
            DebugConsole.Create();
        }
        var root = new GameObject("HUD");
        // Built inactive so that every component wakes up with its references already set, as a template's would.
        root.SetActive(false);
        var canvas = UiBuild.Canvas(root, SortingOrder);
        var hud = root.AddComponent<Hud>();
        hud.Canvas = canvas;

        // Full-screen feedback first so everything else draws over it.
        LevelUi.BuildOverlays(hud, root);
        KillsLogUi.Build(hud, root);
        TeamsProgressUi.BuildMatchStatus(hud, root);
        WeaponUI.Build(hud, root);
        LevelUi.BuildHealth(hud, root);
        CheckpointButtons.Build(hud, root);
        Hud.BuildShootButton(hud, root);
        AimCrosshairUi.Build(hud, root);
        global::Ui.PlayerKilledUi.Build(hud, root);
        CapturePointUi.Build(hud, root);
        GameEndInfoUi.Build(hud, root);
        FightBanner.Build(root);
        StreakUi.Build(hud, root);
        root.AddComponent<CharacterOverlays>();
        root.AddComponent<CheckpointTaps>();
        root.SetActive(true);
        return hud;
    }

    /// <summary>Registers the templates the settings name (the damage number), once per resource reset.</summary>
    public static void RegisterTemplates()
    {
        if (Resources.Load<Prefab>(HealthParticleTemplate) is null)
        {
            Resources.Register(new Prefab<HealthParticle>(HealthParticleTemplate, HealthParticle.Build));
        }
    }

    /// <summary>The over-head canvas of a fighter: name plate with flag and health bar, plus its damage-number emitter.</summary>
    public static GameObject BuildOverhead(Character character) => CharacterUi.Build(character);
}
