/*
 * Drives the user's crosshair from game events and per-frame state. Build creates the pieces and
 * assigns them, Awake collects their images and listens for messages, and the game-start message
 * supplies the player's controllers and starts the spread coroutine. From then on a shot only sets
 * a target radius, which the coroutine approaches through StepSpread, while Update separately
 * fades the arms through their canvas group. All of this hangs on currentSettings, taken from the
 * weapon: while it is null, shots are ignored, the spread waits and the crosshair counts as
 * unwanted. FollowRect keeps each dark outline on its arm as the arm moves.
 */
using System.Collections;
using Qentor.Common;
using Qentor.Data;
using Qentor.Game;
using Qentor.Game.Characters;
using Qentor.Messages.Game;
using static Qentor.Ui.HudParts;
using State = Qentor.Game.Characters.CharacterController.State;

namespace Qentor.Ui;

/// <summary>
/// The user's crosshair: four arms round a dot that spread with each shot and settle back, an
/// on-enemy tint, a fade that follows what the character is doing, and a hit marker for each bullet
/// that damages something. Its preset is listed in the debug console while it lives.
/// </summary>
public class AimCrosshairUi : MonoBehaviour
{
    /// <summary>How close the spread must come to its target before it starts settling.</summary>
    public const float StressTolerance = 0.1f;

    public CrosshairPreset crosshairPreset = null!;
    public RectTransform aimTopImage = null!;
    public RectTransform aimBottomImage = null!;
    public RectTransform aimLeftImage = null!;
    public RectTransform aimRightImage = null!;
    public RectTransform aimCenterImage = null!;
    public CanvasGroup crosshairGroup = null!;
    public CanvasGroup shootGroup = null!;

    public Character? player;
    public PlayerWeaponController? weaponController;
    public PlayerController? playerController;
    public CrosshairSettings? currentSettings;
    /// <summary>
    /// Distance of the four arms from the centre, held between the settings' MinRadius and
    /// MaxRadius by StepSpread.
    /// </summary>
    public float radius;
    /// <summary>
    /// Where the last shot sends the radius; read only while stressTrigger is set.
    /// </summary>
    public float destRadius;
    /// <summary>
    /// True from a shot until the radius reaches destRadius; false means the arms are settling back
    /// to MinRadius.
    /// </summary>
    public bool stressTrigger;
    /// <summary>
    /// Last tint applied, true for on-enemy, so that repeated reports of the same state do not
    /// recolour the images.
    /// </summary>
    public bool lastStateColor;
    /// <summary>
    /// Last visibility asked for, not the current alpha. It starts true, so a crosshair that is
    /// unwanted when the player is bound gets a fade out.
    /// </summary>
    public bool lastStateVisible = true;
    public Image[] crosshairImages = Array.Empty<Image>();
    public Sequence? sequenceShoot;
    public Tween? fadeCrosshair;

    /// <summary>
    /// Handle of the running spread loop; non-null means it has been started.
    /// </summary>
    private Coroutine? spread;

    protected override void Awake()
    {
        MessagesSystem.AddListener<GameStartMessage>(OnGameStart);
        MessagesSystem.AddListener<WeaponChangedMessage>(OnWeaponChanged);
        // Needs the five arm fields, so they must be assigned before Awake runs. The outlines are
        // left out and therefore keep their dark colour when the tint changes.
        crosshairImages = new[] { aimTopImage, aimBottomImage, aimLeftImage, aimRightImage, aimCenterImage }
            .Select(r => r.GetComponent<Image>()!).ToArray();
        DebugOptions.Register(crosshairPreset, CrosshairPreset.OptionsCategory);
    }

    protected override void Update()
    {
        bool wanted = WantedVisible();
        // Acts only when the wanted state flips, so one fade is started per change rather than one
        // per frame.
        if (playerController is null || wanted == lastStateVisible)
        {
            return;
        }
        // A fade still in progress is stopped first, or it and the opposite fade would both write
        // the group's alpha.
        if (fadeCrosshair is { IsComplete: false })
        {
            fadeCrosshair.Kill();
        }
        fadeCrosshair = wanted
            ? crosshairGroup.FadeTo(1f, crosshairPreset.TimeShowCrosshair)
            : crosshairGroup.FadeTo(0f, crosshairPreset.TimeHideCrosshair);
        lastStateVisible = wanted;
    }

    protected override void OnDestroy()
    {
        if (weaponController is not null)
        {
            weaponController.ShotFired -= OnShotFired;
            if (playerController is not null)
            {
                playerController.OnCaptureEnemy -= OnCaptureEnemy;
            }
        }
        DebugOptions.Unregister(crosshairPreset);
        MessagesSystem.RemoveListener<GameStartMessage>(OnGameStart);
        MessagesSystem.RemoveListener<WeaponChangedMessage>(OnWeaponChanged);
        // This event is static and outlives the component, so without the removal it would go on
        // calling a destroyed crosshair.
        GameEventManager.onShootEnemy -= OnShootEnemy;
    }

    private bool WantedVisible()
    {
        if (currentSettings is null || playerController is null)
        {
            return false;
        }
        // Shown while moving between points, crouched or not, and while holding a point standing
        // up; every other state hides it.
        bool wanted = playerController.CurrentState == State.MoveToPoint
            || (playerController.CurrentState == State.HoldingPoint && !playerController.IsCrouch);
        // The sniper's scope replaces the crosshair while aiming.
        if (weaponController is not null && weaponController.Type == WeaponType.Sniper && playerController.IsAiming)
        {
            wanted = false;
        }
        return wanted;
    }

    private void OnGameStart(object? sender, GameStartMessage msg)
    {
        player = msg.Game.Player;
        // A controller of another type gives null here, and the weapon and capture subscriptions
        // below are then skipped.
        playerController = player?.Controller as PlayerController;
        weaponController = playerController?.WeaponController;
        if (weaponController is not null)
        {
            weaponController.ShotFired += OnShotFired;
        }
        if (playerController is not null)
        {
            playerController.OnCaptureEnemy += OnCaptureEnemy;
        }
        GameEventManager.onShootEnemy += OnShootEnemy;
        // A weapon chosen before the crosshair bound sent its change before anyone listened.
        if (currentSettings is null && weaponController?.CurrentWeapon is { } weapon)
        {
            currentSettings = weapon.Preset.Crosshair;
        }
        // The null-coalescing assignment keeps a second loop from starting, which would step the
        // radius twice per frame.
        spread ??= StartCoroutine(Spread());
    }

    /// <summary>
    /// The spread loop reads the field anew each frame, so new limits apply from its next step
    /// without a restart.
    /// </summary>
    private void OnWeaponChanged(object? sender, WeaponChangedMessage msg) => currentSettings = msg.WeaponController.Preset.Crosshair;

    internal void OnShotFired()
    {
        if (currentSettings is not { } s)
        {
            return;
        }
        // The punch is added to the radius reached so far, not to the previous target. With a
        // range of 20 to 60 and a punch of 15, a shot at radius 20 aims for 35, and one at radius
        // 55 is capped at 60.
        destRadius = Math.Clamp(radius + s.ShotPunch, s.MinRadius, s.MaxRadius);
        stressTrigger = true;
    }

    private IEnumerator Spread()
    {
        // Without settings there is no minimum radius to start from, so the loop idles one frame
        // at a time until a weapon provides them.
        while (currentSettings is null)
        {
            yield return null;
        }
        radius = destRadius = currentSettings.MinRadius;
        while (true)
        {
            StepSpread(currentSettings!, Time.DeltaTime);
            yield return null;
        }
    }

    /// <summary>One frame of spreading or settling, then the arms are placed at the radius.</summary>
    internal void StepSpread(CrosshairSettings s, float dt)
    {
        // Spreading and settling exclude each other. From 20 towards 35 at a StressSpeed of 200
        // and a dt of 0.02, the radius goes 24, 28, 32, 35; the flag then clears and the next
        // frame begins the return at RestSpeed.
        if (stressTrigger)
        {
            radius = MoveTowards(radius, destRadius, s.StressSpeed * dt);
            if (MathF.Abs(radius - destRadius) < StressTolerance)
            {
                stressTrigger = false;
            }
        }
        else
        {
            radius = MoveTowards(radius, s.MinRadius, s.RestSpeed * dt);
        }
        // Matters after a weapon change, when the radius may lie outside the new weapon's range.
        radius = Math.Clamp(radius, s.MinRadius, s.MaxRadius);
        // Each arm moves along one axis and keeps its other coordinate; the centre dot is not
        // moved.
        aimTopImage.AnchoredPosition = new Vector2(aimTopImage.AnchoredPosition.X, radius);
        aimBottomImage.AnchoredPosition = new Vector2(aimBottomImage.AnchoredPosition.X, -radius);
        aimLeftImage.AnchoredPosition = new Vector2(-radius, aimLeftImage.AnchoredPosition.Y);
        aimRightImage.AnchoredPosition = new Vector2(radius, aimRightImage.AnchoredPosition.Y);
    }

    /// <summary>
    /// Steps by at most maxDelta and lands exactly on the target instead of passing it: from 10 to
    /// 12, a maxDelta of 1 gives 11 and a maxDelta of 3 gives 12.
    /// </summary>
    private static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    internal void OnCaptureEnemy(TypeCaptureEnemy state)
    {
        // Only Ray counts as being on an enemy; every other value gives the default colour.
        bool onEnemy = state == TypeCaptureEnemy.Ray;
        if (onEnemy == lastStateColor)
        {
            return;
        }
        var color = onEnemy ? crosshairPreset.OnEnemyColor : crosshairPreset.DefaultColor;
        foreach (var image in crosshairImages)
        {
            image.Color = color;
        }
        lastStateColor = onEnemy;
    }

    private void OnShootEnemy()
    {
        // A hit during the previous marker's fade restarts it at full alpha, so rapid hits each
        // show.
        sequenceShoot?.Kill();
        sequenceShoot = null;
        shootGroup.Alpha = 1f;
        // Alpha is already 1, so the first fade changes nothing visible and serves as the hold
        // time before the fade out.
        sequenceShoot = Tweens.Sequence()
            .Append(shootGroup.FadeTo(1f, crosshairPreset.TimeShowShootSprite))
            .Append(shootGroup.FadeTo(0f, crosshairPreset.TimeHideShootSprite));
    }

    internal static void Build(Hud hud, GameObject root)
    {
        var panel = Panel(root, "Crosshair", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 180f), new Vector2(0.5f, 0.5f));
        Tag(panel.GameObject, UiGroup.Aim);
        var arms = Stretch(panel.GameObject, "Arms");
        var armsGroup = arms.AddComponent<CanvasGroup>();
        // Each piece has a dark outline drawn before it (a sibling, since children draw over their
        // parent) that follows it as it spreads, so it reads on a bright sky as on a dark wall.
        RectTransform Arm(string name, Vector2 size)
        {
            // The outline is OutlineWidth larger on each side: a 6 by 24 arm gets a 10 by 28
            // outline, with the corner value raised from 3 to 5 to match.
            var outline = Img(arms, name + "Outline", OutlineColor, HudSprites.Rounded((int)size.X + 2 * OutlineWidth, (int)size.Y + 2 * OutlineWidth, 3f + OutlineWidth));
            Place(outline.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, size + new Vector2(2f * OutlineWidth));
            var arm = Img(arms, name, Color.White, HudSprites.Rounded((int)size.X, (int)size.Y, 3f));
            arm.RaycastTarget = false;
            Place(arm.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            outline.GameObject.AddComponent<FollowRect>().target = arm.RectTransform;
            return arm.RectTransform;
        }
        var aim = panel.GameObject.AddComponent<AimCrosshairUi>();
        aim.crosshairPreset = PresetLibrary.Get<CrosshairPreset>(nameof(CrosshairPreset));
        aim.aimTopImage = Arm("Top", new Vector2(6f, 24f));
        aim.aimBottomImage = Arm("Bottom", new Vector2(6f, 24f));
        aim.aimLeftImage = Arm("Left", new Vector2(24f, 6f));
        aim.aimRightImage = Arm("Right", new Vector2(24f, 6f));
        aim.aimCenterImage = Arm("Center", new Vector2(6f, 6f));
        // The group covers only the arms. The hit marker and the delay ring are siblings of that
        // object, so hiding the crosshair does not fade them.
        aim.crosshairGroup = armsGroup;
        var marker = Stretch(panel.GameObject, "HitMarker");
        var shootGroup = marker.AddComponent<CanvasGroup>();
        // Invisible until the first hit; OnShootEnemy raises the alpha.
        shootGroup.Alpha = 0f;
        // Created before the white X so that it draws beneath it. Neither moves, so no FollowRect
        // is needed here.
        var xOutline = Img(marker, "XOutline", OutlineColor, HudSprites.HitMarker(72, 5f + 2f * OutlineWidth));
        Place(xOutline.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 72f));
        var x = Img(marker, "X", Color.White, HudSprites.HitMarker(72, 5f));
        x.RaycastTarget = false;
        Place(x.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 72f));
        aim.shootGroup = shootGroup;
        hud.AimCrosshairUi = aim;

        // The fire-delay ring sits round the crosshair and has its own group.
        var ringHolder = new GameObject("FireDelay");
        ringHolder.Transform.SetParent(panel.Transform, false);
        ringHolder.AddComponent<RectTransform>();
        FillParent(ringHolder);
        ringHolder.AddComponent<CanvasGroup>();
        Tag(ringHolder, UiGroup.AimProgress);
        var ringContainer = Stretch(ringHolder, "Ring");
        var back = Img(ringContainer, "Back", new Color(0f, 0f, 0f, 0.3f), HudSprites.Ring(150, 6f));
        Place(back.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        var fill = Img(ringContainer, "Fill", Color.White, HudSprites.Ring(150, 6f));
        Place(fill.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.RadialTop;
        fill.FillAmount = 0f;
        var delay = ringHolder.AddComponent<PlayerFireDelayUi>();
        delay.container = ringContainer;
        delay.image = fill;
        delay.fromColor = new Color(1f, 0.55f, 0.2f, 0.9f);
        delay.toColor = HealthColor with { A = 0.9f };
        // The component sits on ringHolder, so switching its container off leaves the component's
        // own object active.
        ringContainer.SetActive(false);
        hud.PlayerFireDelayUi = delay;
    }

    private const int OutlineWidth = 2;
    private static readonly Color OutlineColor = new(0f, 0f, 0f, 0.75f);
}

/// <summary>Keeps an element where another one of the same parent is (a crosshair piece's outline on its piece).</summary>
public sealed class FollowRect : MonoBehaviour
{
    public RectTransform target = null!;
    private RectTransform own = null!;

    protected override void Awake() => own = GetComponent<RectTransform>()!;

    /// <summary>
    /// Copies in LateUpdate, after the frame's Update calls. The copied position is only right
    /// because both elements share a parent and anchors.
    /// </summary>
    protected override void LateUpdate()
    {
        if (target)
        {
            own.AnchoredPosition = target.AnchoredPosition;
        }
    }
}
