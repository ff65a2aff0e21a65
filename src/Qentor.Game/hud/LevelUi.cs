using System.Collections;
using Qentor.Common;
using Qentor.Game;
using Qentor.Game.Characters;
using Qentor.Messages.Game;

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
            // Every time at or below zero maps to -1, so an expired timer is written once. With
            // 75.9 seconds left this gives 75, shown as "01:15".
            long second = left <= TimeSpan.Zero ? -1 : left.Ticks / TimeSpan.TicksPerSecond;
            // shownSecond starts at a value no timer yields, so the first frame with a game writes
            // the label.
            if (second != shownSecond)
            {
                shownSecond = second;
                textTimer.Text = FormatTimer(left);
            }
        }
    }

    protected override void OnDestroy()
    {
        // Still registered here if no match ever started; the health handler exists only once a
        // character was bound.
        MessagesSystem.RemoveListener<GameStartMessage>(OnGameStart);
        if (player is not null)
        {
            player.HealthChanged -= OnHealthChanged;
        }
    }

    private void OnGameStart(object? sender, GameStartMessage msg)
    {
        // Removed before binding, so a later start message cannot subscribe to HealthChanged a
        // second time.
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

    /// <summary>
    /// Runs on every health change of the bound character. A null damage means a reset rather than
    /// a hit, and ends with full bars and no overlays.
    /// </summary>
    private void OnHealthChanged(DamageInfo? damage)
    {
        var p = player!;
        // The cast keeps the fraction: 75 of 100 fills 0.75 of the bar.
        healthProgress.FillAmount = (float)p.Health / p.MaxHealth;
        WriteHealth();
        gettingDamage.SetActive(true);
        // The health bar has already dropped, while the red one waits, so the strip between them
        // shows what was just lost.
        StartCoroutine(RedBar());
        if (p.Health < GameSettings.Instance.LowHealth)
        {
            lowHpView.SetActive(true);
        }
        // Must come last, since the steps above have already switched on the flash and perhaps the
        // low-health view.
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
        // The target is read after the wait, so it includes hits taken meanwhile: 100 to 80 to 50
        // of 100 within the wait sends the red bar straight to 0.5. FillTo replaces a tween still
        // running from an earlier hit.
        healthRedProgress.FillTo(healthProgress.FillAmount, RedBarTime);
    }
}
