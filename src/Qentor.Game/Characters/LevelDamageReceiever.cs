using Qentor.Data;
using Qentor.Engine;

namespace Qentor.Game.Characters;

/// <summary>Level geometry as a damage receiver: it stops bullets and never takes damage.</summary>
public class LevelDamageReceiever : MonoBehaviour, IDamageReceiver
{
    public DamageObjectType Type => DamageObjectType.Environment;

    public bool CanApplyDamage(TeamType teamType) => false;

    public void ApplyDamage(DamageInfo damageInfo)
    {
    }
}
