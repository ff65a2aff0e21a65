/*
 * Holds an ordered list of root objects and answers searches by handing each root's Transform the
 * walk through its children.
 */
namespace Qentor.Engine;

/// <summary>A loaded scene: its name and its root objects, in creation order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>The live root objects, in order.</summary>
    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>
    /// Changes only this list; the caller sets the object's own Scene, as
    /// SceneManager.DontDestroyOnLoad does when it moves a root.
    /// </summary>
    internal void AddRoot(GameObject go) => roots.Add(go);

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var root in roots)
        {
            // A destroyed root can still be listed, so searches skip it.
            if (root.IsDestroyed)
            {
                continue;
            }
            var found = root.Transform.FindInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, root by root.
    /// </summary>
    internal void FindAll<T>(List<T> into, bool includeInactive) where T : class
    {
        foreach (var root in roots)
        {
            if (!root.IsDestroyed)
            {
                root.Transform.CollectInChildren(into, includeInactive);
            }
        }
    }

    /// <summary>
    /// A copy, so SceneManager.Switch can destroy roots while looping; removing from the list
    /// itself mid-loop would make its enumerator throw.
    /// </summary>
    internal GameObject[] RootsSnapshot() => roots.ToArray();

    public override string ToString() => Name;
}
