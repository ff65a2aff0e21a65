/*
 * Listens for respawn messages from Awake until OnDestroy and restarts the particles when the
 * character's spawn point id equals this point's grouping.
 */
using Qentor.Common;
using Qentor.Kit;
using Qentor.Messages.Game;

namespace Qentor.Game;

/// <summary>Plays a burst at a spawn point whenever a character of its grouping respawns.</summary>
public class RespawnEffect : MonoBehaviour
{
    public ParticleSystem? particles;

    private SpawnPoint? point;

    protected override void Awake()
    {
        point = GetComponent<SpawnPoint>();
        MessagesSystem.AddListener<CharacterRespawned>(OnCharacterRespawned);
    }

    protected override void OnDestroy() => MessagesSystem.RemoveListener<CharacterRespawned>(OnCharacterRespawned);

    private void OnCharacterRespawned(object? sender, CharacterRespawned message)
    {
        if (point != null && particles != null && message.Character.Controller.SpawnPointId == point!.Grouping)
        {
            // Clears particles still alive from an earlier respawn, so each burst starts from
            // nothing.
            particles!.Stop(clear: true);
            particles.Play();
        }
    }
}
