namespace Qentor.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its scene object. Once per frame, in the animation
/// phase (after routines, before late updates), each layer applies a pending <see cref="Play"/>,
/// advances its state time, tries its transitions (any-state ones first, then the current state's,
/// in the order added; at most one fires per layer per frame) and runs the state behaviours; then the
/// clips of the playing states pose the transforms they name, blended through cross-fades and
/// layered by weight. Parameters and <see cref="Play"/> calls made by game code take effect in that
/// phase, so a state query in the same handler still answers the previous frame's state.
/// When the component is enabled again after being disabled, it starts over from the default
/// states and parameter values (unless <see cref="KeepAnimatorStateOnDisable"/> is set).
/// </summary>
public sealed partial class Animator : Behaviour
{
    private RuntimeAnimatorController? runtimeController;
    private AnimatorController? controller;
    private LayerState[] layers = Array.Empty<LayerState>();
    private float[] values = Array.Empty<float>();
    private StateMachineBehaviour[][][] behaviours = Array.Empty<StateMachineBehaviour[][]>();
    private bool everEnabled;

    private sealed class LayerState
    {
        public AnimatorState Current = null!;
        public float Time;
        public float PreviousTime;
        public bool Entered;
        public AnimatorState? Next;
        public float NextTime;
        public float Elapsed;
        public float Duration;
        public AnimatorState? PlayState;
        public float PlayTime;
        public float Weight;
    }

    /// <summary>
    /// The controller this animator plays. Setting it puts back the rest pose of the transforms the
    /// old controller moved, binds the new one (checking it, see <see cref="AnimatorController.Validate"/>)
    /// and starts every layer in its default state with default parameter values.
    /// </summary>
    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get => runtimeController;
        set
        {
            if (ReferenceEquals(value, runtimeController))
            {
                return;
            }
            RestorePose();
            runtimeController = value;
            controller = null;
            if (value is not null && value is not AnimatorController)
            {
                throw new ArgumentException($"Animator '{Name}' cannot play a {value.GetType().Name}.", nameof(value));
            }
            if (IsAttached)
            {
                Bind();
            }
        }
    }

    /// <summary>Multiplies the speed of every state and transition of this animator.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>When set, disabling the animator keeps its states and parameters for the next enable.</summary>
    public bool KeepAnimatorStateOnDisable { get; set; }

    /// <summary>Whether a controller is bound and playing.</summary>
    public bool IsInitialized => controller is not null;

    public int LayerCount => layers.Length;

    /// <summary>A stable 32-bit hash of a name (FNV-1a over its UTF-16 code units), as used by state and parameter hashes.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h = (h ^ c) * 16777619;
            }
            return (int)h;
        }
    }

    /// <summary>
    /// Switches a layer to the named state (or "Layer.State" path) on the next animation phase,
    /// cutting any transition. <paramref name="layer"/> -1 uses the first layer that has the state.
    /// With the default <paramref name="normalizedTime"/> a state that is already current goes on
    /// from where it is (so calling this every frame does not restart it) and any other state starts
    /// at 0; an explicit time always (re)enters the state at that time. An unknown state is logged
    /// as a warning and ignored.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Play(stateNameHash, layer, normalizedTime, null);

    private void Play(int hash, int layer, float normalizedTime, string? shown)
    {
        if (!RequireController())
        {
            return;
        }
        for (int i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
            {
                continue;
            }
            if (controller!.Layers[i].FindState(hash) is { } state)
            {
                layers[i].PlayState = state;
                layers[i].PlayTime = normalizedTime;
                return;
            }
        }
        Log.Warning($"Animator '{Name}': state '{shown ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' could not be found{(layer >= 0 ? $" on layer {layer}" : string.Empty)}.");
    }

    /// <summary>True when the layer has a state with this short-name or full-path hash.</summary>
    public bool HasState(int layer, int stateHash) => controller is not null && (uint)layer < (uint)layers.Length && controller.Layers[layer].FindState(stateHash) is not null;

    public bool HasState(string stateName, int layer = 0) => HasState(layer, StringToHash(stateName));

    /// <summary>The state a layer is in (the source while it cross-fades); empty without a controller.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (controller is null)
        {
            return default;
        }
        var l = Layer(layer);
        return Info(l.Current, l.Time);
    }

    /// <summary>The state a layer is cross-fading into; empty when it is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (controller is null)
        {
            return default;
        }
        var l = Layer(layer);
        return l.Next is null ? default : Info(l.Next, l.NextTime);
    }

    /// <summary>True while the layer cross-fades between two states.</summary>
    public bool IsInTransition(int layer) => controller is not null && Layer(layer).Next is not null;

    public float GetLayerWeight(int layer) => controller is null ? 0f : Layer(layer).Weight;

    /// <summary>Sets a layer's blend weight (0 to 1); layer 0 always stays at 1.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (controller is not null && layer > 0)
        {
            Layer(layer).Weight = Mathf.Clamp01(weight);
        }
    }

    public string GetLayerName(int layer) => controller?.Layers[layer].Name ?? throw new InvalidOperationException($"Animator '{Name}' has no controller.");

    public int GetLayerIndex(string layerName)
    {
        if (controller is null)
        {
            return -1;
        }
        for (int i = 0; i < controller.Layers.Count; i++)
        {
            if (controller.Layers[i].Name == layerName)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>This animator's copy of the first behaviour of type T on any state, or null.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        foreach (var layer in behaviours)
        {
            foreach (var state in layer)
            {
                foreach (var b in state)
                {
                    if (b is T t)
                    {
                        return t;
                    }
                }
            }
        }
        return null;
    }

    /// <summary>Puts back the rest pose and restarts every layer from its default state with default parameters.</summary>
    public void Rebind()
    {
        RestorePose();
        if (controller is not null)
        {
            ResetStates();
        }
    }

    protected internal override void Awake()
    {
        if (controller is null && runtimeController is not null)
        {
            Bind();
        }
    }

    protected internal override void OnEnable()
    {
        if (controller is null && runtimeController is not null)
        {
            Bind();
        }
        else if (everEnabled && !KeepAnimatorStateOnDisable && controller is not null)
        {
            ResetStates();
        }
        everEnabled = true;
        Runtime.State.Animation.Register(this);
    }

    protected internal override void OnDisable() => Runtime.State.Animation.Unregister(this);

    private LayerState Layer(int layer)
    {
        if ((uint)layer >= (uint)layers.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Animator '{Name}' has {layers.Length} layers.");
        }
        return layers[layer];
    }

    private AnimatorStateInfo Info(AnimatorState state, float time) => new(state, time, SpeedMultiplier(state));

    private float SpeedMultiplier(AnimatorState state) => state.SpeedParameterIndex < 0 ? 1f : values[state.SpeedParameterIndex];

    private bool RequireController()
    {
        if (controller is null && runtimeController is not null && IsAttached)
        {
            Bind();
        }
        if (controller is null)
        {
            Log.Warning($"Animator '{Name}' is not playing an animator controller.");
            return false;
        }
        return true;
    }

    private void Bind()
    {
        controller = null;
        if (runtimeController is not AnimatorController c)
        {
            layers = Array.Empty<LayerState>();
            values = Array.Empty<float>();
            behaviours = Array.Empty<StateMachineBehaviour[][]>();
            ClearBindings();
            return;
        }
        c.Validate();
        controller = c;
        layers = new LayerState[c.Layers.Count];
        behaviours = new StateMachineBehaviour[c.Layers.Count][][];
        for (int i = 0; i < layers.Length; i++)
        {
            layers[i] = new LayerState();
            var states = c.Layers[i].States;
            behaviours[i] = new StateMachineBehaviour[states.Count][];
            for (int s = 0; s < states.Count; s++)
            {
                behaviours[i][s] = states[s].Behaviours.Select(b => b.Clone()).ToArray();
            }
        }
        values = new float[c.Parameters.Count];
        BindClips(c);
        ResetStates();
    }

    private void ResetStates()
    {
        var c = controller!;
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            l.Current = c.Layers[i].DefaultState!;
            l.Time = 0f;
            l.PreviousTime = 0f;
            l.Entered = false;
            l.Next = null;
            l.PlayState = null;
            l.Weight = i == 0 ? 1f : Mathf.Clamp01(c.Layers[i].DefaultWeight);
        }
        for (int p = 0; p < values.Length; p++)
        {
            var def = c.Parameters[p];
            values[p] = def.Type switch
            {
                AnimatorControllerParameterType.Float => def.DefaultFloat,
                AnimatorControllerParameterType.Int => def.DefaultInt,
                AnimatorControllerParameterType.Bool => def.DefaultBool ? 1f : 0f,
                _ => 0f,
            };
        }
    }
}
