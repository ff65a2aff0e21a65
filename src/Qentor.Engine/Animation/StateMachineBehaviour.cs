namespace Qentor.Engine;

/// <summary>
/// Code attached to an <see cref="AnimatorState"/> rather than to a scene object. Each animator that
/// uses the controller gets its own copy (a shallow clone made when the controller is bound), so
/// fields may hold per-animator state. The handlers run in the animation phase: enter on the frame
/// the state is entered (a transition's start or a play), update on every frame the state is
/// current or being blended in, exit on the frame it is left.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    /// <summary>Makes the copy an animator owns; override when a field must not be shared.</summary>
    protected internal virtual StateMachineBehaviour Clone() => (StateMachineBehaviour)MemberwiseClone();
}
