namespace Qentor.Kit;

/// <summary>
/// The body's kit-side health. Damage lowers it unless the body is invincible; when it runs out
/// the <see cref="KitEvents.OnDeath"/> event is raised once, until the next respawn refills it.
/// </summary>
public class CharacterHealth : MonoBehaviour
{
    public float maxHealth = 100f;

    /// <summary>Health left, from <see cref="maxHealth"/> down to zero; refilled by each respawn.</summary>
    public float Value { get; private set; }

    /// <summary>While set, damage is ignored.</summary>
    public bool Invincible { get; set; }

    public bool HasHealthLeft => Value > 0f;

    protected override void Awake()
    {
        Value = maxHealth;
        KitEvents.Register(GameObject, KitEvents.OnRespawn, OnRespawn);
    }

    protected override void OnDestroy() => KitEvents.Unregister(GameObject, KitEvents.OnRespawn, OnRespawn);

    /// <summary>Takes damage; the direction and force magnitude give the force vector handed to the death event.</summary>
    public void Damage(float amount, Vector3 position, Vector3 direction, float forceMagnitude, GameObject? attacker)
    {
        if (Invincible || !HasHealthLeft || amount <= 0f)
        {
            return;
        }
        Value = Math.Max(0f, Value - amount);
        if (Value <= 0f)
        {
            KitEvents.Raise(GameObject, KitEvents.OnDeath, position, direction * forceMagnitude, attacker);
        }
    }

    private void OnRespawn() => Value = maxHealth;
}
