using Qentor.Engine;

namespace Qentor.Game;

/// <summary>One hit, shared by reference with every listener; read-only after construction.</summary>
public class DamageInfo
{
    public DamageInfo(int damage, Characters.CharacterController? attackerController, Vector3 position, float force, Collision? collision, bool isCritical)
    {
        Damage = damage;
        AttackerController = attackerController;
        Position = position;
        Force = force;
        Collision = collision;
        IsCritical = isCritical;
    }

    public int Damage { get; private set; }

    /// <summary>The hit landed on the head.</summary>
    public bool IsCritical { get; private set; }

    public Characters.CharacterController? AttackerController { get; private set; }

    /// <summary>The point the shot came from.</summary>
    public Vector3 Position { get; private set; }

    public float Force { get; private set; }

    /// <summary>The bullet's physics contact, when the hit came from a bullet collision.</summary>
    public Collision? Collision { get; private set; }

    public GameObject? AttackerObject => AttackerController != null ? AttackerController!.GameObject : null;

    public Characters.Character? AttackerCharacter => AttackerController != null ? AttackerController!.Character : null;
}
