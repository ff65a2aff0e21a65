/*
 * Holds the references to a built HUD's components, so other code can reach them without searching
 * the scene. HudBuilder.Build adds the component to an inactive root, sets the canvas, then passes
 * the Hud through the build steps before activating the root. The class also lists the canvas's
 * placed panels and builds the shoot button.
 */
using static Qentor.Ui.HudParts;
namespace Qentor.Ui;

/// <summary>The root of the built HUD and the components it was built with, for tools and tests.</summary>
public class Hud : MonoBehaviour
{
    /// <summary>
    /// Null until HudBuilder.Build assigns it, despite the non-nullable type; the setters are
    /// internal, so only this assembly can fill them.
    /// </summary>
    public Canvas Canvas { get; internal set; } = null!;
    public LevelUi LevelUi { get; internal set; } = null!;
    public TeamsProgressUi TeamsProgressUi { get; internal set; } = null!;
    public ProgressBarsContainer ProgressBarsContainer { get; internal set; } = null!;
    public WeaponUI WeaponUI { get; internal set; } = null!;
    public PlayerFireDelayUi PlayerFireDelayUi { get; internal set; } = null!;
    public CheckpointButtons CheckpointButtons { get; internal set; } = null!;
    public ButtonWithEvents ShootButton { get; internal set; } = null!;
    public AimCrosshairUi AimCrosshairUi { get; internal set; } = null!;
    public CapturePointUi CapturePointUi { get; internal set; } = null!;
    public GameEndInfoUi GameEndInfoUi { get; internal set; } = null!;
    public GettingDamageUi GettingDamageUi { get; internal set; } = null!;
    public KillsLogUi KillsLogUi { get; internal set; } = null!;
    public StreakUi StreakUi { get; internal set; } = null!;
    /// <summary>
    /// Without global::, Ui would resolve to Qentor.Ui inside this namespace.
    /// </summary>
    public global::Ui.PlayerKilledUi PlayerKilledUi { get; internal set; } = null!;

    /// <summary>
    /// The HUD's placed panels (the direct children of the canvas except the full-screen overlays): the
    /// rectangles that must never overlap on any screen.
    /// </summary>
    public IEnumerable<RectTransform> Panels
    {
        // Evaluated lazily against the live children, so panels added after the build, such as the
        // StatusSign, are included; adding or removing children while enumerating shifts the
        // indices.
        get
        {
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                var child = Transform.GetChild(i);
                // The exclusion goes by name: renaming the "Overlays" object would make it count
                // as a panel.
                if (child.GameObject.Name != "Overlays" && child.GameObject.GetComponent<RectTransform>() is { } rt)
                {
                    yield return rt;
                }
            }
        }
    }

    internal static void BuildShootButton(Hud hud, GameObject root)
    {
        // Anchored to the bottom right corner, inset by Margin and raised 130 units.
        var panel = Panel(root, "ShootButton", new Vector2(1f, 0f), new Vector2(-Margin, 130f), new Vector2(150f, 150f));
        Tag(panel.GameObject, UiGroup.StaticUi);
        var go = new GameObject("Button");
        go.Transform.SetParent(panel.Transform, false);
        go.AddComponent<RectTransform>();
        FillParent(go);
        var disc = go.AddComponent<Image>();
        disc.Sprite = HudSprites.Disc(150);
        disc.Color = DamageColor with { A = 0.75f };
        // Centred on the 150-unit disc, the 70-unit ring leaves 40 units on each side.
        var ring = Img(go, "Ring", Color.White, HudSprites.Ring(70, 8f));
        Place(ring.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
        hud.ShootButton = go.AddComponent<ButtonWithEvents>();
    }
}
