using Qentor.Data;
using Qentor.Game;
using Qentor.Game.Characters;

namespace Qentor.Ui;

/// <summary>Sends a damage number up from an enemy each time the user (or an unknown source) hurts it.</summary>
public class HealthEmitterUi : MonoBehaviour
{
    public Character character = null!;

    protected override void Awake() => character.HealthChanged += OnHealthChanged;

    protected override void OnDestroy()
    {
        if (character)
        {
            character.HealthChanged -= OnHealthChanged;
        }
    }

    /// <summary>Whether a hit on <paramref name="target"/> shows a number: a real hit on a Red character, by the user or by no character.</summary>
    public static bool ShowsNumber(Character target, DamageInfo? damage)
    {
        if (damage is null || target.Team != TeamType.Red || damage.Damage <= 0)
        {
            return false;
        }
        var attacker = damage.AttackerCharacter;
        return attacker is null || attacker.Data.IsUserPlayer;
    }

    private void OnHealthChanged(DamageInfo? damage)
    {
        if (!ShowsNumber(character, damage) || HealthParticlesParams.Instance.PrefabHealthParticle is not { } prefab)
        {
            return;
        }
        var go = prefab.Instantiate(Transform.Position, Quaternion.Identity);
        go.GetComponent<HealthParticle>()!.Init(damage!.Damage, damage.IsCritical);
    }
}
