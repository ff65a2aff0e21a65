namespace Qentor;

/// <summary>The look input: this frame's look vector and whether a finger is tracked.</summary>
public interface IInputController
{
    Vector2 RotateCamera { get; }

    bool IsFingerOnScreen { get; }
}
