namespace Qentor.Engine.Internal;

/// <summary>
/// Everything the runtime keeps for one run: the scene, the frame's lists and routines, the clock
/// values, every engine service and the <see cref="RuntimeLocal{T}"/> values. <see cref="Runtime.Reset"/>
/// tears it down and builds a new one, so a reset clears by construction; what outlives a run is
/// only what the host installed (the audio back end, the render hook) and what is static by design
/// (settings assets, registered scenes, the game's bus).
/// </summary>
internal sealed class RuntimeState
{
    private readonly List<(EngineObject Target, double At)> delayedDestroys = new();
    private readonly List<EngineObject> frameDestroys = new();
    private readonly List<GameObject> constructed = new();
    private int constructionDepth;
    private object?[] locals = new object?[16];

    public RuntimeState(IClock clock)
    {
        Clock = clock;
        Scene = new Scene("Untitled");
        Persistent = new Scene("DontDestroyOnLoad");
    }

    public IClock Clock { get; }

    public FrameTime Time { get; } = new();

    public MainThreadQueue MainThread { get; } = new();

    public InputService Input { get; } = new();

    public InterfaceEventService InterfaceEvents { get; } = new();

    public PhysicsService Physics { get; } = new();

    public NavigationService Navigation { get; } = new();

    public AnimationService Animation { get; } = new();

    public AudioService Audio { get; } = new();

    public TweenService Tweens { get; } = new();

    public RenderService Render { get; } = new();

    public Scene Scene { get; private set; }

    public Scene Persistent { get; }

    public UpdateLists Updates { get; } = new();

    public CoroutineScheduler Coroutines { get; } = new();

    public string? PendingScene { get; set; }

    public double[] PhaseMs { get; } = new double[Enum.GetValues<FramePhase>().Length];

    public bool Constructing => constructionDepth > 0;

    public void ReplaceScene(Scene scene) => Scene = scene;

    public T Local<T>(int slot, Func<T> create) where T : class
    {
        if (slot >= locals.Length)
        {
            Array.Resize(ref locals, Math.Max(slot + 1, locals.Length * 2));
        }
        return (T)(locals[slot] ??= create());
    }

    /// <summary>The scene change asked for this frame, at the frame's very end.</summary>
    public void RunSceneChange()
    {
        if (PendingScene is { } next)
        {
            PendingScene = null;
            SceneManager.Switch(next);
        }
    }

    public void NoteCreated(GameObject go)
    {
        if (constructionDepth > 0)
        {
            constructed.Add(go);
        }
    }

    /// <summary>Opens a template build: creation handlers wait until the outermost build closes.</summary>
    public void BeginConstruction() => constructionDepth++;

    /// <summary>Closes a build; the outermost close runs the waiting creation handlers, roots first.</summary>
    public void EndConstruction()
    {
        constructionDepth--;
        if (constructionDepth > 0)
        {
            return;
        }
        var batch = constructed.ToArray();
        constructed.Clear();
        foreach (var go in batch)
        {
            if (!go.IsDestroyed && go.ActiveInHierarchy)
            {
                Lifecycle.Activate(go);
            }
        }
    }

    public void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, Time.TimeAsDouble + delay));
        }
        else
        {
            frameDestroys.Add(obj);
        }
    }

    public void RunDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = Time.TimeAsDouble;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].At <= now)
                {
                    frameDestroys.Add(delayedDestroys[i].Target);
                    delayedDestroys.RemoveAt(i);
                }
            }
        }
        // Destroy handlers may destroy more; those join this same pass.
        for (int i = 0; i < frameDestroys.Count; i++)
        {
            frameDestroys[i].DestroyNow();
        }
        frameDestroys.Clear();
    }

    public int LiveObjectCount
    {
        get
        {
            int n = 0;
            foreach (var root in Scene.RootObjects)
            {
                n += root.Transform.CountDescendants() + 1;
            }
            foreach (var root in Persistent.RootObjects)
            {
                n += root.Transform.CountDescendants() + 1;
            }
            return n;
        }
    }

    public void Teardown()
    {
        foreach (var root in Scene.RootsSnapshot())
        {
            root.DestroyNow();
        }
        foreach (var root in Persistent.RootsSnapshot())
        {
            root.DestroyNow();
        }
        Coroutines.Clear();
        Updates.Clear();
        delayedDestroys.Clear();
        frameDestroys.Clear();
        foreach (var service in Services)
        {
            service.Reset();
        }
    }

    private IEngineService[] Services => [MainThread, Input, InterfaceEvents, Physics, Navigation, Animation, Audio, Tweens, Render];
}
