using System.Runtime.CompilerServices;

namespace Qentor.Engine;

/// <summary>
/// Base of every engine-owned object: scene objects, components and resources.
/// A destroyed object compares equal to null and converts to false, so game code can treat a
/// stale reference exactly like a missing one; <see cref="Equals(object?)"/> stays reference
/// equality so destroyed objects still work as dictionary keys.
/// </summary>
public abstract class EngineObject
{
    private string name = string.Empty;

    /// <summary>The object's name; a component shares its scene object's name.</summary>
    public virtual string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>True once the object has been destroyed; it then counts as no object.</summary>
    public bool IsDestroyed { get; private protected set; }

    /// <summary>True for a live object.</summary>
    public bool IsAlive => !IsDestroyed;

    /// <summary>Destroys the object at the end of the current frame (or after <paramref name="delay"/> game seconds).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        Runtime.State.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys the object now, running its disable and destruction handlers in the call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        obj.DestroyNow();
    }

    /// <summary>Makes a fresh copy of a template; see <see cref="Prefab.Instantiate(Transform?)"/>.</summary>
    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Instantiate(parent);

    /// <summary>Makes a fresh copy of a template placed at a world position and rotation.</summary>
    public static GameObject Instantiate(Prefab prefab, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => prefab.Instantiate(position, rotation, parent);

    /// <summary>The first live, active component of type T in the loaded scene, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => Runtime.State.Scene.FindFirst<T>(includeInactive);

    /// <summary>Every live component of type T in the loaded scene, in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Runtime.State.Scene.FindAll(result, includeInactive);
        return result;
    }

    internal abstract void DestroyNow();

    internal void MarkDestroyed() => IsDestroyed = true;

    // Game code compares objects with null everywhere, every frame: these are kept inlined.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNone = a is null || a.IsDestroyed;
        bool bNone = b is null || b.IsDestroyed;
        if (aNone || bNone)
        {
            return aNone && bNone;
        }
        return ReferenceEquals(a, b);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
