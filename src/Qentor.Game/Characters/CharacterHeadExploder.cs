/*
 * Listens to the character's Die and Revive events from Awake until OnDestroy, toggling wholeHead
 * and spawning the prefab at headBone; the burst is not tracked here, because its ExplodeObject
 * destroys it after its life time.
 */
using Qentor.Game.Characters;

namespace Qentor.Game;

/// <summary>On a head-shot death hides the head and bursts it into loose pieces; a revive shows the head again.</summary>
public class CharacterHeadExploder : MonoBehaviour
{
    public Character character = null!;
    public Transform headBone = null!;
    public GameObject wholeHead = null!;
    public Prefab<ExplodeObject>? explodedHeadPrefab;

    protected override void Awake()
    {
        character.Revive += OnRevive;
        character.Die += OnDie;
    }

    protected override void OnDestroy()
    {
        character.Revive -= OnRevive;
        character.Die -= OnDie;
    }

    private void OnRevive() => wholeHead.SetActive(true);

    private void OnDie(DamageInfo damageInfo, bool isHeadShot)
    {
        // A body shot, or a head shot with no prefab set, leaves the whole head visible, and the
        // later revive then has nothing to restore.
        if (!isHeadShot || explodedHeadPrefab is null)
        {
            return;
        }
        wholeHead.SetActive(false);
        var burst = explodedHeadPrefab.Instantiate(headBone.Position, headBone.Rotation);
        var material = GameSettings.Instance.GetTeamMaterial(character.Team);
        foreach (var r in burst.GetComponentsInChildren<Renderer>())
        {
            r.SharedMaterial = material;
        }
    }
}
