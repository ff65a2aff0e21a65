/*
 * Hides a fighter's over-head canvas half a second after its death and shows it again at once on
 * revival, driven by the character's Die and Revive events.
 */
using System.Collections;
using Qentor.Game;
using Qentor.Game.Characters;

namespace Qentor.Ui;

/// <summary>The over-head elements of a fighter: hidden shortly after each death, shown again at each revival.</summary>
public class CharacterUi : MonoBehaviour
{
    public const float DelayBeforeHideOnCharacterIsKilled = 0.5f;

    /// <summary>
    /// A child of this object, so that switching it off leaves this component active to run the
    /// delayed hide and hear the next revival.
    /// </summary>
    public GameObject uiContainer = null!;
    public Character character = null!;

    protected override void Awake()
    {
        character.Die += OnDie;
        character.Revive += OnRevive;
    }

    protected override void OnDestroy()
    {
        // The fighter may already be destroyed at teardown.
        if (character)
        {
            character.Die -= OnDie;
            character.Revive -= OnRevive;
        }
    }

    private void OnDie(DamageInfo damage, bool head) => StartCoroutine(HideLater());

    private void OnRevive() => uiContainer.SetActive(true);

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(DelayBeforeHideOnCharacterIsKilled);
        uiContainer.SetActive(false);
    }
}
