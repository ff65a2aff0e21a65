namespace Qentor.Engine;

/// <summary>
/// Placement of a scene object in its parent's space. Axes follow the engine convention the game
/// is written for: +X right, +Y up, +Z forward, angles in degrees, Euler angles applied Z, then X,
/// then Y. World values are cached and recomputed lazily after any ancestor moves.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new(0);
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;

    // The inverse of localToWorld, made when first asked for after a refresh: placing a child in
    // world space inverts its parent's matrix, and fighters' parts are placed many times a frame.
    private Matrix4x4 worldToLocal;
    private bool inverseStale = true;

    /// <summary>Raised after this transform's local placement is set (not when an ancestor moves).</summary>
    internal Action? Changed;

    /// <summary>Bumped whenever any transform is set, so services can skip re-syncing when nothing moved.</summary>
    internal static long MoveVersion;

    /// <summary>Physics bodies placed by this transform (its own, or one whose child collider sits here); told when it moves.</summary>
    internal List<PhysicsBody>? PhysicsBodies;

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // Setting the placement it has already moves nothing: nothing below it needs refreshing.
            if (localPosition == value)
            {
                return;
            }
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (localRotation == normalized)
            {
                return;
            }
            localRotation = normalized;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value)
            {
                return;
            }
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (Z, X, Y order), each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => QuaternionMath.ToEuler(localRotation);
        set => LocalRotation = QuaternionMath.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => QuaternionMath.ToEuler(Rotation);
        set => Rotation = QuaternionMath.Euler(value);
    }

    /// <summary>World scale, assuming no skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent)
            {
                s *= p.localScale;
            }
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = QuaternionMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Matrix taking local points to world points (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (inverseStale)
            {
                Matrix4x4.Invert(localToWorld, out worldToLocal);
                inverseStale = false;
            }
            return worldToLocal;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Sets both at once: the transform and what hangs below it are marked moved once, not twice.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var normalized = Quaternion.Normalize(rotation);
        if (localPosition == position && localRotation == normalized)
        {
            return;
        }
        localPosition = position;
        localRotation = normalized;
        MarkDirty();
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");
            }
        }
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        bool wasActive = GameObject.ActiveInHierarchy;
        var oldScene = GameObject.Scene;
        if (parent is not null)
        {
            parent.children.Remove(this);
        }
        else
        {
            oldScene.RemoveRoot(GameObject);
        }
        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            SetSceneRecursive(newParent.GameObject.Scene);
        }
        else
        {
            Runtime.State.Scene.AddRoot(GameObject);
            SetSceneRecursive(Runtime.State.Scene);
        }
        if (worldPositionStays)
        {
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            localRotation = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
            MarkDirty();
            localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
        }
        MarkDirty();
        if (!Runtime.State.Constructing && !GameObject.IsDestroyed)
        {
            bool isActive = GameObject.ActiveInHierarchy;
            if (isActive && !wasActive)
            {
                Lifecycle.Activate(GameObject);
            }
            else if (!isActive && wasActive)
            {
                Lifecycle.Deactivate(GameObject);
            }
        }
    }

    /// <summary>Place among the parent's children (drawing order for UI), or among the scene's roots for a root.</summary>
    public int GetSiblingIndex() => parent is null ? GameObject.Scene.IndexOfRoot(GameObject) : parent.children.IndexOf(this);

    /// <summary>Moves the transform to the place among its siblings, clamped into range; roots keep their order.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            return;
        }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Walks the path's parts in place: animators look bones up every frame.
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (part.SequenceEqual(c.GameObject.Name) && !c.IsDestroyed)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            t = next;
            if (slash < 0)
            {
                return t;
            }
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>The first descendant (depth first, this object included) with this name.</summary>
    public Transform? FindDeep(string name)
    {
        if (GameObject.Name == name)
        {
            return this;
        }
        foreach (var c in children)
        {
            var found = c.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotates and scales a vector into world space (no translation).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    /// <summary>Turns the forward axis toward a world point.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = QuaternionMath.LookRotation(dir, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Rotates by Euler degrees, in local space by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = QuaternionMath.Euler(eulerDegrees);
        if (worldSpace)
        {
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = localRotation * q;
        }
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = QuaternionMath.AngleAxis(degrees, axis);
        if (worldSpace)
        {
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = localRotation * q;
        }
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
        => Position += worldSpace ? delta : TransformDirection(delta);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    internal Transform[] ChildrenSnapshot() => children.Count == 0 ? Array.Empty<Transform>() : children.ToArray();

    /// <summary>Copies the children into <paramref name="buffer"/> (at least <see cref="ChildCount"/> long); returns how many.</summary>
    internal int CopyChildrenTo(Transform[] buffer)
    {
        children.CopyTo(buffer);
        return children.Count;
    }

    internal T? FindInChildren<T>(bool includeInactive) where T : class
    {
        var go = GameObject;
        if (go.IsDestroyed || (!includeInactive && !go.ActiveSelf))
        {
            return null;
        }
        if (includeInactive || go.ActiveInHierarchy)
        {
            var own = go.GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }
        foreach (var c in children)
        {
            var found = c.FindInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        var go = GameObject;
        if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy))
        {
            return;
        }
        go.GetComponents(into);
        foreach (var c in children)
        {
            c.CollectInChildren(into, includeInactive);
        }
    }

    internal int CountDescendants()
    {
        int n = 0;
        foreach (var c in children)
        {
            n += 1 + c.CountDescendants();
        }
        return n;
    }

    internal void DetachForDestroy()
    {
        if (parent is not null)
        {
            parent.children.Remove(this);
            parent = null;
        }
        else
        {
            GameObject.Scene.RemoveRoot(GameObject);
        }
    }

    private void SetSceneRecursive(Scene scene)
    {
        GameObject.Scene = scene;
        foreach (var c in children)
        {
            c.SetSceneRecursive(scene);
        }
    }

    // A dirty transform always has dirty descendants: a child refreshes its parent first.
    private void MarkDirty()
    {
        MoveVersion++;
        if (PhysicsBodies is { } bodies)
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                bodies[i].MarkMoved();
            }
        }
        if (!dirty)
        {
            dirty = true;
            foreach (var c in children)
            {
                c.MarkDirty();
            }
        }
        Changed?.Invoke();
    }

    private void Refresh()
    {
        if (!dirty)
        {
            return;
        }
        var local = LocalMatrix(localPosition, localRotation, localScale);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
        inverseStale = true;
    }

    /// <summary>
    /// Scale, then rotation, then translation, in one step. Bit for bit the product of the three
    /// matrices: each of its entries is one scaled rotation entry or a position plus zeros, and the
    /// added positive zero turns a negative zero positive as the product does.
    /// </summary>
    internal static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 = scale.X * m.M11 + 0f;
        m.M12 = scale.X * m.M12 + 0f;
        m.M13 = scale.X * m.M13 + 0f;
        m.M21 = scale.Y * m.M21 + 0f;
        m.M22 = scale.Y * m.M22 + 0f;
        m.M23 = scale.Y * m.M23 + 0f;
        m.M31 = scale.Z * m.M31 + 0f;
        m.M32 = scale.Z * m.M32 + 0f;
        m.M33 = scale.Z * m.M33 + 0f;
        m.M41 = position.X + 0f;
        m.M42 = position.Y + 0f;
        m.M43 = position.Z + 0f;
        return m;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
