using Qentor.Data;

namespace Qentor.Game;

/// <summary>What bullets hurt: they ask <see cref="CanApplyDamage"/> first and call <see cref="ApplyDamage"/> only on yes.</summary>
public interface IDamageReceiver
{
    DamageObjectType Type { get; }

    bool CanApplyDamage(TeamType teamType);

    void ApplyDamage(DamageInfo damageInfo);
}
