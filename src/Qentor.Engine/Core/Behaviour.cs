namespace Qentor.Engine;

/// <summary>
/// A component with an enabled flag and the frame lifecycle. The runtime guarantees, per component:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in the hierarchy (at once for
/// an object added to an active object or instantiated from a template).</item>
/// <item><see cref="OnEnable"/> after <see cref="Awake"/> and whenever the component becomes enabled and active again.</item>
/// <item><see cref="Start"/> once, in the start phase of the next frame, before the component's first <see cref="Update"/>;
/// every <see cref="Start"/> of a frame runs before any <see cref="Update"/> of that frame. A component that
/// called <see cref="StartAgainWhenEnabled"/> gets it again, the same way, when next enabled.</item>
/// <item><see cref="Update"/> each frame, then routines, then <see cref="LateUpdate"/> after every <see cref="Update"/> of the frame;
/// among components, by <see cref="UpdateOrder"/>.</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed; <see cref="OnDestroy"/> at destruction,
/// only for components whose <see cref="Awake"/> ran. Destruction is deferred to the end of the frame.</item>
/// </list>
/// Handlers that a type does not override cost nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken;
    internal bool EnableCalled;
    internal bool Started;
    internal bool StartQueued;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal bool PendingUpdateAdd;
    internal int JoinedOrder;

    /// <summary>
    /// Where the component's <see cref="Update"/> and <see cref="LateUpdate"/> run among all others:
    /// lower orders first; equal orders in the order the components joined the frame. Override it
    /// where one component must see another's decision of the same frame. Read when the component
    /// joins the updates (its first frame, or on being enabled again).
    /// </summary>
    public virtual int UpdateOrder => 0;

    /// <summary>Enabled components receive updates while their object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            if (IsDestroyed || !IsAttached || Runtime.State.Constructing || !GameObject.ActiveInHierarchy || !Awoken)
            {
                return;
            }
            if (value)
            {
                Lifecycle.Enable(this);
            }
            else
            {
                Lifecycle.Disable(this, stopRoutines: false);
            }
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && EnableCalled && !IsDestroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A renderer on this object started being drawn by some camera (reported by the drawing back end after a frame).</summary>
    protected internal virtual void OnBecameVisible() { }

    /// <summary>A renderer on this object stopped being drawn by every camera.</summary>
    protected internal virtual void OnBecameInvisible() { }

    /// <summary>
    /// The next time the component is enabled it starts as a new one would: <see cref="Start"/> in the
    /// next start phase, in the order of enabling, and only then its updates. For pooled copies, whose
    /// handing out must play out as a fresh copy's would.
    /// </summary>
    protected void StartAgainWhenEnabled()
    {
        if (!EnableCalled)
        {
            Started = false;
        }
    }

    /// <summary>Stops routines owned by this component; <see cref="MonoBehaviour"/> overrides it.</summary>
    internal virtual void StopRoutinesForLifecycle() { }
}
