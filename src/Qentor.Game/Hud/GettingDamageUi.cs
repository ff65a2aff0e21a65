using Qentor.Common;
using Qentor.Messages.Game;

namespace Qentor.Ui;

/// <summary>Makes one fading arc per hit on the user, pointing where the shot came from.</summary>
public class GettingDamageUi : MonoBehaviour
{
    public Prefab<DamageArcUi> arcPrefab = null!;

    protected override void Awake() => MessagesSystem.AddListener<PlayerAttacked>(OnAttacked);

    protected override void OnDestroy() => MessagesSystem.RemoveListener<PlayerAttacked>(OnAttacked);

    private void OnAttacked(object? sender, PlayerAttacked msg) => arcPrefab.Instantiate(Transform).Init(msg.DamageInfo.Position);
}
