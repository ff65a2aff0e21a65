/*
 * Shows a Red character's health as two fills: one jumps to the new fraction and the other slides
 * after it. The character's health event drives both, and its respawn message refills them. The
 * character must be assigned before the object is enabled, because OnEnable subscribes to it.
 */
using Qentor.Common;
using Qentor.Data;
using Qentor.Game;
using Qentor.Game.Characters;
using Qentor.Messages.Game;

namespace Qentor.Ui;

/// <summary>An enemy's health over its head, with a trailing fill that slides down to each new value.</summary>
public class HealthBarUi : MonoBehaviour
{
    public Character character = null!;
    public Image progress = null!;
    public Image progressAnimation = null!;
    public Tween? tween;

    protected override void Start()
    {
        progress.FillAmount = 1f;
        progressAnimation.FillAmount = 1f;
        // For another team this switches the bar's own object off, which runs OnDisable and undoes
        // the subscriptions made in OnEnable.
        GameObject.SetActive(character.Team == TeamType.Red);
    }

    protected override void OnEnable()
    {
        MessagesSystem.AddListener<CharacterRespawned>(OnRespawned);
        character.HealthChanged += OnHealthChanged;
    }

    protected override void OnDisable()
    {
        MessagesSystem.RemoveListener<CharacterRespawned>(OnRespawned);
        if (character)
        {
            character.HealthChanged -= OnHealthChanged;
        }
    }

    protected override void OnDestroy() => tween?.Kill();

    private void OnHealthChanged(DamageInfo? damage)
    {
        tween?.Kill();
        float fraction = (float)character.Health / character.MaxHealth;
        // The trail restarts from the last value even if its slide was cut short: with health at
        // 0.75 and a hit to 0.5, it snaps to 0.75, then slides to 0.5.
        progressAnimation.FillAmount = progress.FillAmount;
        progress.FillAmount = fraction;
        tween = progressAnimation.FillTo(fraction, GameSettings.Instance.EnemyHealthBarTime);
    }

    private void OnRespawned(object? sender, CharacterRespawned msg)
    {
        if (msg.Character == character)
        {
            progress.FillAmount = 1f;
            progressAnimation.FillAmount = 1f;
        }
    }
}
