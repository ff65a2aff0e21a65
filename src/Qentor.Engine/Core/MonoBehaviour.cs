using System.Collections;

namespace Qentor.Engine;

/// <summary>
/// A behaviour written by game code: the lifecycle of <see cref="Behaviour"/> plus timed routines.
/// A routine runs to its first <c>yield</c> inside <see cref="StartCoroutine(IEnumerator)"/>; afterwards it
/// resumes in the routine phase (after every <see cref="Behaviour.Update"/>, before
/// <see cref="Behaviour.LateUpdate"/>). Routines stop when the object is deactivated or destroyed,
/// not when the component is merely disabled.
/// </summary>
public abstract partial class MonoBehaviour : Behaviour
{
    internal readonly List<Coroutine> Routines = new(0);

    /// <summary>Starts a routine owned by this component and returns its handle, which another routine may yield on.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Coroutine couldn't be started because the game object '{Name}' is inactive.");
        }
        return Runtime.State.Coroutines.Start(this, routine);
    }

    /// <summary>Stops one routine started by this component; a finished or foreign handle is ignored.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            Runtime.State.Coroutines.Stop(routine);
        }
    }

    /// <summary>Stops the routine that runs the given enumerator, if this component started it.</summary>
    public void StopCoroutine(IEnumerator routine)
    {
        foreach (var c in Routines)
        {
            if (c.Root == routine)
            {
                Runtime.State.Coroutines.Stop(c);
                return;
            }
        }
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllCoroutines()
    {
        for (int i = Routines.Count - 1; i >= 0; i--)
        {
            if (i < Routines.Count)
            {
                Runtime.State.Coroutines.Stop(Routines[i]);
            }
        }
    }

    internal override void StopRoutinesForLifecycle() => StopAllCoroutines();
}
