namespace Qentor.Engine;

/// <summary>
/// One state machine of a controller. Layers are evaluated in order; a later layer overrides the
/// transforms its clips move, blended by its weight. Layer 0 always has weight 1.
/// </summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorStateTransition> anyState = new();

    internal AnimatorControllerLayer(AnimatorController controller, string name)
    {
        Controller = controller;
        Name = name;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    public float DefaultWeight { get; set; } = 1f;

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Transitions tried before the current state's own, from whatever state plays.</summary>
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => anyState;

    internal List<AnimatorStateTransition> AnyStateList => anyState;

    /// <summary>The state the layer starts in; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Adds a state; <paramref name="length"/> is seconds per play at speed 1.</summary>
    public AnimatorState AddState(string name, float length = 1f, bool loop = false, AnimationClip? motion = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"State '{name}' needs a positive finite length.");
        }
        if (FindState(name) is not null)
        {
            throw new ArgumentException($"Layer '{Name}' already has a state named '{name}'.", nameof(name));
        }
        var state = new AnimatorState(this, name, length, loop, states.Count) { Motion = motion };
        states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        if (destination.Layer != this)
        {
            throw new ArgumentException($"State '{destination.Name}' is not on layer '{Name}'.", nameof(destination));
        }
        var t = new AnimatorStateTransition(destination);
        anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        return null;
    }

    internal AnimatorState? FindState(int hash)
    {
        foreach (var s in states)
        {
            if (s.ShortNameHash == hash || s.FullPathHash == hash)
            {
                return s;
            }
        }
        return null;
    }
}
