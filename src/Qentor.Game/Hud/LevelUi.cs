/*
 * Shows the user's health, the damage overlays and the match timer, and builds most of the
 * elements for them. BuildOverlays has to run before BuildHealth, because it creates the component
 * and stores it in hud.LevelUi, where BuildHealth then puts its label and bars. The timer is
 * polled from the match every frame, while health is driven by events: the start message binds the
 * player, and each HealthChanged updates the bar and the numbers and starts a coroutine that ends
 * the flash and sends the red bar after the health bar.
 */
using System.Collections;
using Qentor.Common;
using Qentor.Game;
using Qentor.Game.Characters;
using Qentor.Messages.Game;
using static Qentor.Ui.HudParts;

namespace Qentor.Ui;

/// <summary>
/// The user's health bar with its late red bar, the health numbers, the hit flash, the low-health
/// overlay and the match timer. Binds to the user's character once, on the match start.
/// </summary>
public class LevelUi : MonoBehaviour
{
    /// <summary>Seconds the red bar takes to catch up with the health bar.</summary>
    public const float RedBarTime = 0.5f;

    public Label textTimer = null!;
    public Label healthValue = null!;
    public Image healthRedProgress = null!;
    public Image healthProgress = null!;
    public GameObject gettingDamage = null!;
    public GameObject lowHpView = null!;

    private Character? player;

    // Whole seconds the timer label shows: the text is formatted again only when they change.
    private long shownSecond = long.MinValue;

    /// <summary>The bound user character, or null before the match starts.</summary>
    public Character? Player => player;

    /// <summary>"mm:ss" of a time left: minutes and whole seconds of the span (hours dropped), "00:00" at or below zero.</summary>
    public static string FormatTimer(TimeSpan time)
        => time <= TimeSpan.Zero ? "00:00" : string.Format("{0:D2}:{1:D2}", time.Minutes, time.Seconds);

    protected override void Awake() => MessagesSystem.AddListener<GameStartMessage>(OnGameStart);

    protected override void Update()
    {
        if (HudMatch.Game is { } game)
        {
            var left = game.Timer;
            // With 65.9 seconds left this is 65 and the label reads "01:05" until the value drops
            // to 64. Times at or below zero share -1, so an expired timer is not formatted again
            // each frame.
            long second = left <= TimeSpan.Zero ? -1 : left.Ticks / TimeSpan.TicksPerSecond;
            if (second != shownSecond)
            {
                shownSecond = second;
                textTimer.Text = FormatTimer(left);
            }
        }
    }

    protected override void OnDestroy()
    {
        MessagesSystem.RemoveListener<GameStartMessage>(OnGameStart);
        if (player is not null)
        {
            // The character's event holds a reference to this component, so a handler left
            // attached would still be called after the HUD is destroyed.
            player.HealthChanged -= OnHealthChanged;
        }
    }

    private void OnGameStart(object? sender, GameStartMessage msg)
    {
        // The first start message ends the listening, even when it carries no player, so a later
        // one cannot subscribe to HealthChanged a second time.
        MessagesSystem.RemoveListener<GameStartMessage>(OnGameStart);
        player = msg.Game.Player;
        if (player is null)
        {
            return;
        }
        player.HealthChanged += OnHealthChanged;
        WriteHealth();
        ResetBars();
    }

    private void OnHealthChanged(DamageInfo? damage)
    {
        // Never null here, since the handler is attached only after player has been set.
        var p = player!;
        // The cast comes before the division so that 30 of 120 gives 0.25 and not a whole-number
        // quotient of 0.
        healthProgress.FillAmount = (float)p.Health / p.MaxHealth;
        WriteHealth();
        gettingDamage.SetActive(true);
        StartCoroutine(RedBar());
        if (p.Health < GameSettings.Instance.LowHealth)
        {
            lowHpView.SetActive(true);
        }
        // A change without damage details puts both bars at full and hides the overlays at once,
        // overriding what the lines above have just set.
        if (damage is null)
        {
            ResetBars();
        }
    }

    private void WriteHealth() => healthValue.Text = string.Format("{0} / {1}", player!.Health, player.MaxHealth);

    private void ResetBars()
    {
        healthProgress.FillAmount = 1f;
        healthRedProgress.FillAmount = 1f;
        lowHpView.SetActive(false);
        gettingDamage.SetActive(false);
    }

    private IEnumerator RedBar()
    {
        yield return new WaitForSeconds(GameSettings.Instance.GettingDamageTime);
        gettingDamage.SetActive(false);
        // The target is read after the wait, so it includes hits taken meanwhile, and FillTo
        // replaces a tween still running from an earlier hit.
        healthRedProgress.FillTo(healthProgress.FillAmount, RedBarTime);
    }

    internal static void BuildOverlays(Hud hud, GameObject root)
    {
        var overlays = Stretch(root, "Overlays");
        // The component sits on the root and not on an overlay, because deactivating its own
        // object would stop its updates and coroutines.
        var level = root.AddComponent<LevelUi>();
        var flash = Stretch(overlays, "GettingDamage");
        Tag(flash, UiGroup.DamageUi);
        Img(flash, "Vignette", DamageColor with { A = 0.35f }, HudSprites.Vignette(240, 135)).RaycastTarget = false;
        // Img leaves placing to the caller; the vignette is the flash's only child, hence index 0.
        FillParent(flash.Transform.GetChild(0).GameObject);
        var low = Stretch(overlays, "LowHp");
        Tag(low, UiGroup.LowHpUi);
        Img(low, "Vignette", DamageColor with { A = 0.8f }, HudSprites.Vignette(240, 135)).RaycastTarget = false;
        FillParent(low.Transform.GetChild(0).GameObject);
        level.gettingDamage = flash;
        level.lowHpView = low;
        flash.SetActive(false);
        low.SetActive(false);
        hud.LevelUi = level;

        var arcs = Stretch(overlays, "DamageArcs");
        Tag(arcs, UiGroup.DamageUi);
        var gettingDamage = arcs.AddComponent<GettingDamageUi>();
        // The sprites are made with the HUD, not on the first hit, which would make a frame stall and allocate megabytes.
        var arcSprite = HudSprites.DamageArc(620, 34f);
        gettingDamage.arcPrefab = new Prefab<DamageArcUi>("DamageArc", go =>
        {
            var rt = go.AddComponent<RectTransform>();
            // Equal to the sprite's diameter, so the arc is shown at the size it was made for.
            rt.SizeDelta = new Vector2(620f, 620f);
            var image = go.AddComponent<Image>();
            image.Sprite = arcSprite;
            image.Color = DamageColor;
            image.RaycastTarget = false;
            go.AddComponent<DamageArcUi>().image = image;
        });
        hud.GettingDamageUi = gettingDamage;
    }

    internal static void BuildHealth(Hud hud, GameObject root)
    {
        const int w = 440, barH = 30;
        var panel = Panel(root, "Health", new Vector2(0f, 0f), new Vector2(Margin, Margin), new Vector2(w, 96f));
        Tag(panel.GameObject, UiGroup.StaticUi);
        var numbers = Text(panel.GameObject, "Numbers", "100 / 100", 32f, Color.White, TextAnchor.MiddleLeft);
        // The cross ends 40 units in (4 offset plus 36 wide), so starting at 52 leaves a gap of
        // 12.
        Place(numbers.RectTransform, new Vector2(0f, 1f), new Vector2(52f, 0f), new Vector2(w - 52f, 44f), new Vector2(0f, 1f));
        var cross = new GameObject("Cross");
        cross.Transform.SetParent(panel.Transform, false);
        Place(cross.AddComponent<RectTransform>(), new Vector2(0f, 1f), new Vector2(4f, -4f), new Vector2(36f, 36f), new Vector2(0f, 1f));
        var v = Img(cross, "V", HealthColor, HudSprites.Rounded(12, 36, 3f));
        Place(v.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(12f, 36f));
        var hz = Img(cross, "H", HealthColor, HudSprites.Rounded(36, 12, 3f));
        Place(hz.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36f, 12f));
        var track = Img(panel.GameObject, "Track", TrackColor, HudSprites.Rounded(w, barH, 8f));
        Place(track.RectTransform, new Vector2(0f, 0f), new Vector2(0f, 8f), new Vector2(w, barH), new Vector2(0f, 0f));
        // Created before the health fill so that it is drawn beneath it: with health at 0.6 and
        // red still at 0.9, red shows only between the two.
        var red = Img(track.GameObject, "Red", DamageColor, HudSprites.Rounded(w, barH, 8f));
        FillParent(red.GameObject);
        HorizontalFill(red, 1f);
        var fill = Img(track.GameObject, "Fill", HealthColor, HudSprites.Rounded(w, barH, 8f));
        FillParent(fill.GameObject);
        HorizontalFill(fill, 1f);
        hud.LevelUi.healthValue = numbers;
        hud.LevelUi.healthRedProgress = red;
        hud.LevelUi.healthProgress = fill;
    }
}
