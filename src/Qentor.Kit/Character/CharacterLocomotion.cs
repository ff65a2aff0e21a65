namespace Qentor.Kit;

/// <summary>
/// The body of a character: its abilities, its speed multiplier and its team. Abilities are
/// attached when the body is built and found by kind; active ones update every frame, and those
/// that are <see cref="IAlwaysUpdated"/> every frame whatever their state, first.
/// </summary>
public class CharacterLocomotion : MonoBehaviour
{
    private static readonly RuntimeLocal<List<CharacterLocomotion>> ActivePerRun = new(static () => new());

    private readonly List<Ability> abilities = new();
    private readonly List<IAlwaysUpdated> alwaysUpdated = new();

    private static List<CharacterLocomotion> ActiveBodies => ActivePerRun.Value;

    /// <summary>Multiplies every movement speed of the body (the root-motion speed of an animated body).</summary>
    public float rootMotionSpeedMultiplier = 1f;

    /// <summary>The body's team as a number; the kit only compares it.</summary>
    public int team;

    /// <summary>Bodies that are enabled and active, for placement and queries.</summary>
    public static IReadOnlyList<CharacterLocomotion> Active => ActiveBodies;

    /// <summary>The abilities in the order they were added, which is the order they update in.</summary>
    public IReadOnlyList<Ability> Abilities => abilities;

    public float RootMotionSpeedMultiplier
    {
        get => rootMotionSpeedMultiplier;
        set => rootMotionSpeedMultiplier = value;
    }

    public int Team
    {
        get => team;
        set => team = value;
    }

    /// <summary>Attaches an ability; done while the body is built, before it is created.</summary>
    public T AddAbility<T>(T ability) where T : Ability
    {
        ability.Locomotion = this;
        abilities.Add(ability);
        return ability;
    }

    /// <summary>The first ability of the kind, or null.</summary>
    public T? GetAbility<T>() where T : Ability
    {
        foreach (var a in abilities)
        {
            if (a is T typed)
            {
                return typed;
            }
        }
        return null;
    }

    /// <summary>Moves the body at once, without walking; movement abilities follow from there.</summary>
    public virtual void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        foreach (var a in abilities)
        {
            if (a is ITeleportListener listener)
            {
                listener.OnTeleported(position, rotation);
            }
        }
    }

    protected override void Awake()
    {
        foreach (var a in abilities)
        {
            a.Initialize();
            if (a is IAlwaysUpdated always)
            {
                alwaysUpdated.Add(always);
            }
        }
    }

    protected override void OnEnable() => ActiveBodies.Add(this);

    protected override void OnDisable() => ActiveBodies.Remove(this);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < alwaysUpdated.Count; i++)
        {
            alwaysUpdated[i].UpdateAlways(dt);
        }
        for (int i = 0; i < abilities.Count; i++)
        {
            if (abilities[i].IsActive)
            {
                abilities[i].Update(dt);
            }
        }
    }

}

/// <summary>An ability that must know when its body was moved at once (a navigation agent warps).</summary>
public interface ITeleportListener
{
    void OnTeleported(Vector3 position, Quaternion rotation);
}

/// <summary>
/// An ability its body updates every frame, active or not, before the active abilities update:
/// a crouch that animates standing up again after it stopped.
/// </summary>
public interface IAlwaysUpdated
{
    void UpdateAlways(float deltaTime);
}
