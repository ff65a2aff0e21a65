namespace Qentor.Engine;

public abstract partial class MonoBehaviour
{
    /// <summary>
    /// Called in the physics phase after the step in which a collider of this object (or of a body
    /// this object carries) first touched a solid collider. Only live, enabled behaviours are called.
    /// </summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Called after the step in which a touching pair stopped touching, or one side was disabled or destroyed.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Called after the step in which a collider of this object and a trigger (either side) began to overlap.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called after the step in which a trigger overlap ended, or one side was disabled or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
}
