namespace Qentor.Engine;

/// <summary>A snapshot of one state as an animator layer plays it.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float speedMultiplier)
    {
        State = state;
        NormalizedTime = normalizedTime;
        SpeedMultiplier = speedMultiplier;
    }

    internal AnimatorState? State { get; }

    /// <summary>
    /// Time in the state as a fraction of its length. The whole part counts completed plays: it keeps
    /// growing past 1 for a looping state, and for a state that stays after its end (0.5 is halfway
    /// through the second loop at 1.5).
    /// </summary>
    public float NormalizedTime { get; }

    /// <summary>The state's length in seconds.</summary>
    public float Length => State?.Length ?? 0f;

    /// <summary>The state's own speed.</summary>
    public float Speed => State?.Speed ?? 0f;

    /// <summary>The value of the state's speed parameter (1 when it has none).</summary>
    public float SpeedMultiplier { get; }

    public bool Loop => State?.Loop ?? false;

    /// <summary><see cref="Animator.StringToHash"/> of the state's name.</summary>
    public int ShortNameHash => State?.ShortNameHash ?? 0;

    /// <summary><see cref="Animator.StringToHash"/> of "Layer.State".</summary>
    public int FullPathHash => State?.FullPathHash ?? 0;

    public int TagHash => State?.TagHash ?? 0;

    /// <summary>True when <paramref name="name"/> is the state's name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        if (State is null)
        {
            return false;
        }
        int hash = Animator.StringToHash(name);
        return hash == State.ShortNameHash || hash == State.FullPathHash;
    }

    public bool IsTag(string tag) => State is not null && Animator.StringToHash(tag) == State.TagHash;
}
