namespace Qentor.Engine.Internal;

/// <summary>Everything the runtime keeps for one run; replaced whole by <see cref="Runtime.Reset"/>.</summary>
internal sealed class RuntimeState
{
    private readonly List<(EngineObject Target, double At)> delayedDestroys = new();
    private readonly List<EngineObject> frameDestroys = new();
    private readonly List<GameObject> constructed = new();
    private int constructionDepth;

    public RuntimeState(IClock clock)
    {
        Clock = clock;
        Scene = new Scene("Untitled");
        Persistent = new Scene("DontDestroyOnLoad");
    }

    public IClock Clock { get; }

    public Scene Scene { get; private set; }

    public Scene Persistent { get; }

    public UpdateLists Updates { get; } = new();

    public CoroutineScheduler Coroutines { get; } = new();

    public string? PendingScene { get; set; }

    public double PhysicsAccumulator { get; set; }

    public double[] PhaseMs { get; } = new double[Enum.GetValues<FramePhase>().Length];

    public bool Constructing => constructionDepth > 0;

    public void ReplaceScene(Scene scene) => Scene = scene;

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
    }
}
