namespace Qentor.Engine;

/// <summary>
/// A named state of a layer: how long one play lasts, whether it loops, how fast it runs, the clip
/// that poses transforms while it plays, its behaviours and its outgoing transitions.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> transitions = new();
    private string? tag;

    internal AnimatorState(AnimatorControllerLayer layer, string name, float length, bool loop, int index)
    {
        Layer = layer;
        Name = name;
        Length = length;
        Loop = loop;
        Index = index;
        ShortNameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layer.Name + "." + name);
    }

    public AnimatorControllerLayer Layer { get; }

    public string Name { get; }

    /// <summary>Seconds one play lasts at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Playback speed factor; 0 holds the state still.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Name of a float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>The clip that poses transforms while this state plays, or null for none (rest pose).</summary>
    public AnimationClip? Motion { get; set; }

    public string? Tag
    {
        get => tag;
        set
        {
            tag = value;
            TagHash = value is null ? 0 : Animator.StringToHash(value);
        }
    }

    public int ShortNameHash { get; }

    public int FullPathHash { get; }

    public int TagHash { get; private set; }

    /// <summary>Behaviours whose handlers run as the state is entered, played and left.</summary>
    public List<StateMachineBehaviour> Behaviours { get; } = new();

    public IReadOnlyList<AnimatorStateTransition> Transitions => transitions;

    internal List<AnimatorStateTransition> TransitionList => transitions;

    internal int Index { get; }

    // Set by the controller's check; -1 when the state has no speed parameter.
    internal int SpeedParameterIndex = -1;

    /// <summary>Adds an outgoing transition, tried in the order added.</summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        CheckSameLayer(destination);
        var t = new AnimatorStateTransition(destination);
        transitions.Add(t);
        return t;
    }

    /// <summary>Adds a transition that fires when this state has played once: exit time 1, no conditions.</summary>
    public AnimatorStateTransition AddExitTransition(AnimatorState destination, float duration = 0f)
        => AddTransition(destination).WithExitTime(1f).WithDuration(duration);

    public T AddBehaviour<T>(T behaviour) where T : StateMachineBehaviour
    {
        Behaviours.Add(behaviour);
        return behaviour;
    }

    internal void CheckSameLayer(AnimatorState destination)
    {
        if (destination.Layer != Layer)
        {
            throw new ArgumentException($"State '{destination.Name}' belongs to layer '{destination.Layer.Name}', not '{Layer.Name}'.", nameof(destination));
        }
    }

    public override string ToString() => Layer.Name + "." + Name;
}
