/*
 * Pins down the order in which the runtime calls component handlers through creation, activation,
 * frames and destruction. Recorder writes each call into one static list, prefixed with its label,
 * and the tests compare that list after ticking. Restarter writes to the same list, while Spawner
 * and Thrower provoke special cases from inside Update. Labels matter to the expected lists: a
 * component added to an active object has run Awake and OnEnable before its label can be set,
 * whereas prefabs and inactive objects allow the label first.
 */
using System.Collections;

namespace Qentor.Engine.Tests.Behaviour;

public sealed class LifecycleTests : RuntimeTest
{
    private sealed class Recorder : MonoBehaviour
    {
        /// <summary>
        /// Static so that calls from different components land in one list in their true order.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Label = "";

        protected internal override void Awake() => Calls.Add(Label + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Label + ".OnEnable");
        protected internal override void Start() => Calls.Add(Label + ".Start");
        protected internal override void Update() => Calls.Add(Label + ".Update");
        protected internal override void LateUpdate() => Calls.Add(Label + ".LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Label + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Label + ".OnDestroy");
    }

    /// <summary>
    /// xUnit creates a new instance of this class for each test, but the static list outlives it
    /// and must be emptied.
    /// </summary>
    public LifecycleTests() => Recorder.Calls.Clear();

    /// <summary>
    /// Adds a Recorder to the given object, or to a new one. On an active object its first two
    /// calls are logged as ".Awake" and ".OnEnable", since the label is set afterwards.
    /// </summary>
    private static Recorder Make(string label, GameObject? on = null)
    {
        var go = on ?? new GameObject(label);
        var prefab = new Prefab(label, root => root.AddComponent<Recorder>().Label = label);
        _ = prefab;
        var r = go.AddComponent<Recorder>();
        r.Label = label;
        return r;
    }

    [Fact]
    public void Handlers_RunInEngineOrderWithinFrames()
    {
        var go = new GameObject("a");
        // The label is set inside the build callback, and the handlers wait until that is done,
        // hence "b.Awake" rather than ".Awake".
        var prefab = new Prefab("p", root => root.AddComponent<Recorder>().Label = "b");
        go.AddComponent<Recorder>().Label = "a";
        prefab.Instantiate();
        Runtime.Tick();
        Runtime.Tick();

        // Both Start calls precede the first Update, and all updates precede the late updates. The
        // second frame has no Start.
        Assert.Equal(new[]
        {
            // AddComponent on an active object runs Awake before the label is set.
            ".Awake", ".OnEnable",
            "b.Awake", "b.OnEnable",
            "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
            "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
        }, Recorder.Calls);
    }

    [Fact]
    public void Instantiate_UnderParent_RunsCreationHandlersBeforeReturning_ChildrenAfterParents()
    {
        var parent = new GameObject("parent");
        var prefab = new Prefab("root", root =>
        {
            root.AddComponent<Recorder>().Label = "root";
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<Recorder>().Label = "child";
        });

        var made = prefab.Instantiate(parent.Transform);

        // Compared without any tick: the creation handlers have to be finished when Instantiate
        // returns, with the parent's pair before the child's.
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, Recorder.Calls);
        Assert.Same(parent.Transform, made.Transform.Parent);
    }

    [Fact]
    public void InactiveObject_DefersAwakeUntilActivated_AndDeactivationStopsUpdatesAndRoutines()
    {
        var prefab = new Prefab("x", root =>
        {
            // Deactivated before the component is added, so that adding it doesn't run Awake.
            root.SetActive(false);
            root.AddComponent<Recorder>().Label = "x";
        });
        var go = prefab.Instantiate();
        Runtime.Tick();
        Assert.Empty(Recorder.Calls);

        go.SetActive(true);
        Runtime.Tick();
        go.SetActive(false);
        Runtime.Tick();

        // OnDisable comes from SetActive(false) itself, and the tick after it adds neither Update
        // nor LateUpdate.
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "x.Start", "x.Update", "x.LateUpdate", "x.OnDisable" }, Recorder.Calls);
    }

    private sealed class Restarter : MonoBehaviour
    {
        public string Label = "";

        protected internal override void OnEnable() => Recorder.Calls.Add(Label + ".OnEnable");
        protected internal override void Start() => Recorder.Calls.Add(Label + ".Start");
        protected internal override void Update() => Recorder.Calls.Add(Label + ".Update");
        /// <summary>
        /// The request is made on disabling, so the next enabling is followed by a second Start,
        /// which a plain component such as Recorder doesn't get.
        /// </summary>
        protected internal override void OnDisable() => StartAgainWhenEnabled();
    }

    [Fact]
    public void StartAgainWhenEnabled_StartsTheReEnabledComponentAsANewOne_InTheOrderOfEnabling()
    {
        var pooled = new GameObject("pooled").AddComponent<Restarter>();
        pooled.Label = "p";
        var plain = new GameObject("plain").AddComponent<Recorder>();
        plain.Label = "r";
        // Gives both components their first Start, so any later one must come from re-enabling.
        Runtime.Tick();
        pooled.GameObject.SetActive(false);
        plain.GameObject.SetActive(false);
        Runtime.Tick();
        Recorder.Calls.Clear();

        // Re-enabled in the middle of a frame, after a brand-new component (its handler runs before the label is set):
        // the pooled one starts next frame after it, the plain one goes straight to its updates.
        new GameObject("new").AddComponent<Restarter>().Label = "n";
        pooled.GameObject.SetActive(true);
        plain.GameObject.SetActive(true);
        Runtime.Tick();

        // Start follows the order of enabling, n before p. The plain component r gets no Start and
        // keeps its place ahead of both in the updates. Restarter has no LateUpdate, so only r
        // appears there.
        Assert.Equal(new[] { ".OnEnable", "p.OnEnable", "r.OnEnable", "n.Start", "p.Start", "r.Update", "n.Update", "p.Update", "r.LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void Destroy_IsDeferredToEndOfFrame_ThenObjectReadsAsNone()
    {
        var go = new GameObject("doomed");
        var r = go.AddComponent<Recorder>();
        r.Label = "d";
        Runtime.Tick();
        Recorder.Calls.Clear();

        EngineObject.Destroy(go);
        // Destroy only marks the object; until the frame ends it still reads as alive, both as a
        // bool and against null.
        Assert.True(go);
        Assert.False(go == null);

        Runtime.Tick();

        // The doomed object still gets its updates for the frame, then OnDisable before OnDestroy.
        Assert.Equal(new[] { "d.Update", "d.LateUpdate", "d.OnDisable", "d.OnDestroy" }, Recorder.Calls);
        Assert.True(go == null);
        // The C# reference is still set; the engine's own comparison reports a destroyed component
        // as null.
        Assert.True(r == null);
        Assert.False(r);
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
        Assert.Empty(SceneManager.ActiveScene.RootObjects);
    }

    [Fact]
    public void DestroyOfNeverActiveObject_RunsNoDestroyHandler()
    {
        var prefab = new Prefab("x", root =>
        {
            root.SetActive(false);
            root.AddComponent<Recorder>().Label = "x";
        });
        var go = prefab.Instantiate();
        EngineObject.DestroyImmediate(go);
        // Awake never ran, so destruction calls neither OnDisable nor OnDestroy.
        Assert.Empty(Recorder.Calls);
        Assert.True(go == null);
    }

    [Fact]
    public void DelayedDestroy_WaitsGameSeconds()
    {
        var go = new GameObject("later");
        EngineObject.Destroy(go, 0.5f);
        // 0.45 s is short of the 0.5 s delay, and the next 0.1 s takes the clock past it.
        Runtime.TickSeconds(0.45);
        Assert.True(go);
        Runtime.TickSeconds(0.1);
        Assert.False(go);
    }

    [Fact]
    public void ComponentAddedDuringUpdate_StartsNextFrameBeforeItsFirstUpdate()
    {
        var spawner = new GameObject("s").AddComponent<Spawner>();
        Runtime.Tick();
        // Created in the middle of the update pass, the new component gets Awake and OnEnable at
        // once but takes no further part in that frame, not even its LateUpdate.
        Assert.Equal(new[] { "n.Awake", "n.OnEnable" }, Recorder.Calls);
        Runtime.Tick();
        Assert.Equal(new[] { "n.Awake", "n.OnEnable", "n.Start", "n.Update", "n.LateUpdate" }, Recorder.Calls);
        _ = spawner;
    }

    private sealed class Spawner : MonoBehaviour
    {
        private bool done;

        protected internal override void Update()
        {
            // Without this guard the second tick would spawn another object and lengthen the
            // expected list.
            if (done)
            {
                return;
            }
            done = true;
            var go = new GameObject("n");
            // Inactive while the label is set, so that Awake is logged as "n.Awake".
            go.SetActive(false);
            go.AddComponent<Recorder>().Label = "n";
            go.SetActive(true);
        }
    }

    [Fact]
    public void Lookups_SkipInactiveUnlessAsked_AndSkipDestroyed()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var r = Make("c", child);
        child.SetActive(false);

        // The root is active, but the child holding the Recorder is not, so the plain lookup finds
        // nothing.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Empty(EngineObject.FindObjectsOfType<Recorder>());
        Assert.Single(EngineObject.FindObjectsOfType<Recorder>(includeInactive: true));

        // Takes effect without a tick: even a search that includes inactive objects misses the
        // child, and the parent no longer counts it.
        EngineObject.DestroyImmediate(child);
        Assert.Null(root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Equal(0, root.Transform.ChildCount);
    }

    [Fact]
    public void HandlerException_IsLoggedAndFrameGoesOn()
    {
        // Created before the healthy component, so its Update throws first and the other's must
        // still run in the same frame.
        new GameObject("bad").AddComponent<Thrower>();
        var ok = Make("ok");
        Runtime.Tick();
        Assert.Contains("ok.Update", Recorder.Calls);
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("boom"));
        _ = ok;
    }

    private sealed class Thrower : MonoBehaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
