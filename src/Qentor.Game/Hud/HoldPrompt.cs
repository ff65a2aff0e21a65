using Qentor.Game;
using Qentor.Game.Characters;
using Qentor.Game.Menus;
using static Qentor.Ui.HudParts;

namespace Qentor.Ui;

/// <summary>
/// "Hold to stand and shoot", where the crosshair stands, while the user sits crouched on a held spot
/// with an enemy in view from standing height: on a spot the character only stands up to aim while the
/// pointer is held, which nothing else tells a new player. Each hold in which the user stood up and
/// the gun fired counts once; after <see cref="TimesToLearn"/> such holds (kept in the preferences) the
/// prompt is gone for good. Only the interactive window turns it on (<see cref="Teaching"/>), so headless
/// play and replays neither show it nor count.
/// </summary>
public sealed class HoldPrompt : MonoBehaviour
{
    public const string PreferenceKey = "hint.holdToShoot.done";
    public const int TimesToLearn = 3;
    public const string PromptText = "Hold to stand and shoot";

    /// <summary>Farthest enemy the prompt points out, in metres.</summary>
    public const float ViewDistance = 80f;

    public GameObject view = null!;

    private PlayerWeaponController? weapon;
    private bool countedThisHold;

    /// <summary>Whether this run teaches the hold (the interactive window sets it).</summary>
    public static bool Teaching { get; set; }

    /// <summary>Holds that fired so far; a missing, foreign or negative value counts as none.</summary>
    public static int Done => Math.Max(0, PlayerPrefs.GetInt(PreferenceKey, 0));

    public static bool Learned => Done >= TimesToLearn;

    public bool Shown => view.ActiveSelf;

    protected override void Awake() => view.SetActive(false);

    protected override void OnDestroy() => Bind(null);

    protected override void Update()
    {
        var controller = HudMatch.PlayerController;
        Bind(Teaching && !Learned ? controller?.WeaponController : null);
        bool show = weapon is not null && controller is not null && ShouldPrompt(controller);
        if (controller is null || controller.CurrentState != CharacterController.State.HoldingPoint || controller.IsCrouch)
        {
            countedThisHold = false;
        }
        if (view.ActiveSelf != show)
        {
            view.SetActive(show);
        }
    }

    /// <summary>Crouched on a held spot with a live enemy in front of the camera, in sight from standing height.</summary>
    internal static bool ShouldPrompt(PlayerController controller)
    {
        if (controller.CurrentState != CharacterController.State.HoldingPoint || !controller.IsCrouch || Camera.Main is not { } camera || HudMatch.Game is not { } game)
        {
            return false;
        }
        var settings = GameSettings.Instance;
        var eye = camera.Transform.Position + new Vector3(0f, settings.PlayerStandHeight - settings.PlayerCrouchHeight, 0f);
        foreach (var enemy in game.Characters)
        {
            if (enemy == null || enemy.Team == controller.Team || enemy.IsDead)
            {
                continue;
            }
            var v = camera.WorldToViewportPoint(enemy.Transform.Position);
            float distance = Vector3.Distance(eye, enemy.Transform.Position);
            if (v.Z > 0f && v.X is > 0f and < 1f && v.Y is > 0f and < 1f && distance <= ViewDistance && enemy.IsVisible(eye, distance))
            {
                return true;
            }
        }
        return false;
    }

    private void Bind(PlayerWeaponController? now)
    {
        if (ReferenceEquals(now, weapon))
        {
            return;
        }
        if (weapon is not null)
        {
            weapon.ShotFired -= OnShot;
        }
        weapon = now;
        if (weapon is not null)
        {
            weapon.ShotFired += OnShot;
        }
    }

    // A shot while standing on a held spot means the user held the pointer down and the gun found an enemy.
    private void OnShot()
    {
        if (countedThisHold || HudMatch.PlayerController is not { CurrentState: CharacterController.State.HoldingPoint, IsCrouch: false })
        {
            return;
        }
        countedThisHold = true;
        PlayerPrefs.SetInt(PreferenceKey, Done + 1);
        PlayerPrefs.Save();
    }

    /// <summary>The prompt, in the crosshair's place (and its interface group); the crosshair itself is faded out while crouched.</summary>
    internal static void Build(Hud hud)
    {
        var crosshair = hud.AimCrosshairUi.GameObject;
        var view = UiBuild.Fill(crosshair.Transform, "HoldPrompt").GameObject;
        var back = UiBuild.Image(view.Transform, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 70f), PanelColor with { A = 0.8f }, HudSprites.Rounded(520, 70, 22f), raycastTarget: false);
        UiBuild.LineText(back.Transform, "Text", PromptText, 38f, new Color(1f, 0.85f, 0.3f, 1f), TextAnchor.MiddleCenter).RectTransform.FillParent();
        crosshair.AddComponent(new HoldPrompt { view = view });
    }
}
