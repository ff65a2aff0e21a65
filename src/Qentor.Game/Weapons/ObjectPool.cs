namespace Qentor.Tools;

/// <summary>
/// Reuses copies of templates that are spawned and retired often (bullets, impact effects).
/// <see cref="Spawn"/> hands out an active copy at the given place; <see cref="Recycle"/> takes a
/// copy out of play (deactivated, its routines ended) until it is handed out again. Copies live
/// in the scene like any object and die with it; dead copies are skipped. Main thread only.
/// </summary>
public static class ObjectPool
{
    // Copies die with their run, so the pool's books belong to the run too.
    private static readonly RuntimeLocal<Dictionary<Prefab, Stack<GameObject>>> FreePerRun = new(static () => new());
    private static readonly RuntimeLocal<Dictionary<GameObject, Prefab>> OwnersPerRun = new(static () => new());

    private static Dictionary<Prefab, Stack<GameObject>> Free => FreePerRun.Value;

    private static Dictionary<GameObject, Prefab> Owners => OwnersPerRun.Value;

    /// <summary>Copies handed out and not yet recycled, plus those waiting; for tests and tools.</summary>
    public static int Count => Owners.Count;

    /// <summary>An active copy of <paramref name="template"/> at the position and rotation, at the scene root.</summary>
    public static GameObject Spawn(Prefab template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (Free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var copy = stack.Pop();
                if (copy == null)
                {
                    Owners.Remove(copy!);
                    continue;
                }
                copy.Transform.SetPositionAndRotation(position, rotation);
                copy.SetActive(true);
                return copy;
            }
        }
        var fresh = template.Instantiate(position, rotation);
        Owners[fresh] = template;
        return fresh;
    }

    /// <summary>
    /// Takes a spawned copy out of play: its routines stop and it is deactivated. A copy that was
    /// not spawned here is destroyed; recycling a copy twice does nothing the second time.
    /// </summary>
    public static void Recycle(GameObject? copy)
    {
        if (copy == null)
        {
            return;
        }
        if (!Owners.TryGetValue(copy, out var template))
        {
            EngineObject.Destroy(copy);
            return;
        }
        if (!copy.ActiveSelf)
        {
            return;
        }
        copy.SetActive(false);
        if (!Free.TryGetValue(template, out var stack))
        {
            stack = new Stack<GameObject>();
            Free[template] = stack;
        }
        stack.Push(copy);
    }

    /// <summary>Forgets every copy (a new run starts with an empty pool by itself).</summary>
    public static void Clear()
    {
        Free.Clear();
        Owners.Clear();
    }
}
