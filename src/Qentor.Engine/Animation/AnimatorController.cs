namespace Qentor.Engine;

/// <summary>What an <see cref="Animator"/> runs: the shared, read-only-while-playing description of its state machines.</summary>
public abstract class RuntimeAnimatorController
{
    public abstract string Name { get; }

    /// <summary>Every clip used by the controller's states.</summary>
    public abstract IEnumerable<AnimationClip> AnimationClips { get; }
}

/// <summary>
/// An animator controller built in code (or read from JSON by <see cref="AnimatorControllerJson"/>):
/// parameters and layers of states and transitions. One controller may drive many animators; each
/// animator keeps its own parameter values and state times. Finish building before an animator
/// first uses it: the animator checks the controller then and binds its clips.
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorControllerLayer> layers = new();
    private readonly List<AnimatorControllerParameter> parameters = new();

    public AnimatorController(string name = "Controller")
    {
        Name = name;
        AddLayer("Base Layer");
    }

    public override string Name { get; }

    public IReadOnlyList<AnimatorControllerLayer> Layers => layers;

    public IReadOnlyList<AnimatorControllerParameter> Parameters => parameters;

    /// <summary>The first layer, created with the controller.</summary>
    public AnimatorControllerLayer BaseLayer => layers[0];

    public override IEnumerable<AnimationClip> AnimationClips
        => layers.SelectMany(l => l.States).Select(s => s.Motion).OfType<AnimationClip>().Distinct();

    public AnimatorControllerLayer AddLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (layers.Any(l => l.Name == name))
        {
            throw new ArgumentException($"Controller '{Name}' already has a layer named '{name}'.", nameof(name));
        }
        var layer = new AnimatorControllerLayer(this, name);
        layers.Add(layer);
        return layer;
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindParameter(name) is not null)
        {
            throw new ArgumentException($"Controller '{Name}' already has a parameter named '{name}'.", nameof(name));
        }
        var p = new AnimatorControllerParameter(name, type, parameters.Count);
        parameters.Add(p);
        return p;
    }

    public AnimatorControllerParameter AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger);

    public AnimatorControllerParameter AddBool(string name, bool value = false)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Bool);
        p.DefaultBool = value;
        return p;
    }

    public AnimatorControllerParameter AddFloat(string name, float value = 0f)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Float);
        p.DefaultFloat = value;
        return p;
    }

    public AnimatorControllerParameter AddInt(string name, int value = 0)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Int);
        p.DefaultInt = value;
        return p;
    }

    public AnimatorControllerParameter? FindParameter(string name)
    {
        foreach (var p in parameters)
        {
            if (p.Name == name)
            {
                return p;
            }
        }
        return null;
    }

    internal AnimatorControllerParameter? FindParameter(int hash)
    {
        foreach (var p in parameters)
        {
            if (p.NameHash == hash)
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>
    /// Checks that every layer has a state and every transition names parameters of a fitting kind
    /// and can fire; throws with the controller, state and parameter named. Called by the first
    /// animator that binds the controller.
    /// </summary>
    public void Validate()
    {
        foreach (var layer in layers)
        {
            if (layer.DefaultState is null)
            {
                throw new InvalidOperationException($"Animator controller '{Name}': layer '{layer.Name}' has no states.");
            }
            foreach (var t in layer.AnyStateTransitions)
            {
                Check(t, $"any state -> {t.Destination.Name}");
            }
            foreach (var s in layer.States)
            {
                s.SpeedParameterIndex = -1;
                if (s.SpeedParameter is { } sp)
                {
                    var p = FindParameter(sp);
                    if (p?.Type != AnimatorControllerParameterType.Float)
                    {
                        throw new InvalidOperationException($"Animator controller '{Name}': state '{s}' names speed parameter '{sp}', which is not a float parameter.");
                    }
                    s.SpeedParameterIndex = p.Index;
                }
                foreach (var t in s.Transitions)
                {
                    Check(t, $"{s.Name} -> {t.Destination.Name}");
                }
            }
        }
    }

    private void Check(AnimatorStateTransition t, string where)
    {
        if (t.Conditions.Count == 0 && !t.HasExitTime)
        {
            throw new InvalidOperationException($"Animator controller '{Name}': transition {where} has neither a condition nor an exit time.");
        }
        var indices = new int[t.Conditions.Count];
        for (int i = 0; i < indices.Length; i++)
        {
            var c = t.Conditions[i];
            var p = FindParameter(c.Parameter)
                ?? throw new InvalidOperationException($"Animator controller '{Name}': transition {where} tests unknown parameter '{c.Parameter}'.");
            bool fits = c.Mode switch
            {
                AnimatorConditionMode.If => p.Type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger,
                AnimatorConditionMode.IfNot => p.Type is AnimatorControllerParameterType.Bool,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => p.Type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int,
                _ => p.Type is AnimatorControllerParameterType.Int,
            };
            if (!fits)
            {
                throw new InvalidOperationException($"Animator controller '{Name}': transition {where} tests {p.Type} parameter '{p.Name}' with {c.Mode}.");
            }
            indices[i] = p.Index;
        }
        t.ConditionParameters = indices;
    }
}
