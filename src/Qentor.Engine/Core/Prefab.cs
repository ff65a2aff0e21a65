namespace Qentor.Engine;

/// <summary>
/// A template: a named builder that makes a fresh hierarchy each time it is instantiated. While it
/// builds, creation handlers wait; when the outermost instantiation returns, every new active
/// object has had its creation and enable handlers called, parents before children.
/// </summary>
public class Prefab : EngineObject
{
    private readonly Action<GameObject> build;

    /// <param name="name">Resource name; also the name of each instance's root.</param>
    /// <param name="build">Fills the given fresh root object with components and children.</param>
    public Prefab(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public GameObject Instantiate(Transform? parent = null) => Build(parent, null);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
        => Build(parent, (position, rotation));

    private GameObject Build(Transform? parent, (Vector3 Position, Quaternion Rotation)? placement)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Template '{Name}' has been destroyed.");
        }
        var state = Runtime.State;
        state.BeginConstruction();
        GameObject root;
        try
        {
            root = new GameObject(Name);
            build(root);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, worldPositionStays: false);
            }
            if (placement is { } p)
            {
                root.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            }
        }
        finally
        {
            state.EndConstruction();
        }
        return root;
    }

    internal override void DestroyNow() => MarkDestroyed();
}

/// <summary>A template whose root carries a component of type T, as a typed template reference.</summary>
public sealed class Prefab<T>(string name, Action<GameObject> build) : Prefab(name, build) where T : Component
{
    /// <summary>Instantiates and returns the root's T component.</summary>
    public new T Instantiate(Transform? parent = null) => Root(base.Instantiate(parent));

    public new T Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
        => Root(base.Instantiate(position, rotation, parent));

    private T Root(GameObject go) => go.GetComponent<T>()
        ?? throw new InvalidOperationException($"Template '{Name}' built no {typeof(T).Name} on its root.");
}
