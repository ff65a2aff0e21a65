using Qentor.Data;
using Qentor.Engine;
using Qentor.Game.Characters;
using Qentor.Kit;

namespace Qentor.Game;

/// <summary>
/// A spawn zone of a level: it creates one character at the match start and makes every
/// character standing in its trigger invincible. Its kit spawn point names the zone's grouping.
/// </summary>
public class Spawn : MonoBehaviour
{
    public TeamType team;
    public Renderer? renderer;

    public TeamType Team => team;

    /// <summary>The kit's spawn point on the same object.</summary>
    public SpawnPoint KitSpawnPoint => GetComponent<SpawnPoint>()!;

    public Character DoSpawn(GameController controller, Prefab template, CharacterData data, int spawnPointId)
    {
        var character = template.Instantiate(controller.Transform).GetComponent<Character>()
            ?? throw new InvalidOperationException($"Character template '{template.Name}' has no Character at its root.");
        if (character.GetComponent<CharacterLocomotion>() is { } locomotion)
        {
            locomotion.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        }
        else
        {
            float height = character.GetComponent<CapsuleCollider>()?.Height ?? 0f;
            character.Transform.Position = Transform.Position + new Vector3(0f, height, 0f);
            character.Transform.Rotation = Transform.Rotation;
        }
        character.Init(data, spawnPointId);
        return character;
    }

    protected override void Start()
    {
        if (renderer != null)
        {
            renderer!.SharedMaterial = GameSettings.Instance.GetChekpoinMaterial(team);
        }
    }

    // A body may enter with several colliders (capsule, head); it is protected while any is inside.
    private readonly Dictionary<Characters.CharacterController, int> inside = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<Characters.CharacterController>() is not { } controller)
        {
            return;
        }
        inside[controller] = inside.GetValueOrDefault(controller) + 1;
        if (inside[controller] == 1)
        {
            controller.SetInvincible(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponentInParent<Characters.CharacterController>() is not { } controller || !inside.TryGetValue(controller, out int count))
        {
            return;
        }
        if (count > 1)
        {
            inside[controller] = count - 1;
            return;
        }
        inside.Remove(controller);
        if (controller != null)
        {
            controller.SetInvincible(false);
        }
    }
}
