/*
 * Ties a component to the one object that owns it and passes name, transform and lookup requests
 * on to that object. Until Attach has run there is no owner, and the forwarded lookups throw.
 * DestroyNow ends the component through Lifecycle, then takes it off the owner's list.
 */
namespace Qentor.Engine;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Lookups forward to the owner object.
/// </summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Set once by Attach and kept after destruction.
    /// </summary>
    private GameObject? gameObject;

    /// <summary>The owning scene object; set before any handler of the component runs.</summary>
    public GameObject GameObject => gameObject ?? NotAttached();

    /// <summary>
    /// Has a return type only so that the throw can stand to the right of ??.
    /// </summary>
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        // Attach does not copy a name set earlier: a component named "A" reads "Tank" once
        // attached to "Tank".
        get => gameObject?.Name ?? base.Name;
        set
        {
            if (gameObject is not null)
            {
                gameObject.Name = value;
            }
            else
            {
                base.Name = value;
            }
        }
    }

    internal bool IsAttached => gameObject is not null;

    internal void Attach(GameObject owner)
    {
        if (gameObject is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{gameObject.Name}'.");
        }
        gameObject = owner;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    internal override void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        // Checked before any teardown, so a refused Transform stays intact.
        if (this is Transform)
        {
            throw new InvalidOperationException("A Transform cannot be destroyed on its own; destroy its GameObject.");
        }
        Lifecycle.DestroyComponent(this);
        // Comes last, so the owner still lists the component while Lifecycle runs.
        gameObject?.RemoveComponent(this);
    }

    /// <summary>
    /// Sets the flag only; no handlers run and the owner's list is unchanged.
    /// </summary>
    internal void MarkDestroyedSelf() => MarkDestroyed();
}
