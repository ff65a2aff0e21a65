namespace Qentor.Engine;

/// <summary>The phases of one frame, in the order <see cref="Runtime.Tick"/> runs them.</summary>
public enum FramePhase
{
    MainThreadQueue,
    Input,
    Physics,
    Start,
    Update,
    Routines,
    LateUpdate,
    Render,
    EndOfFrame,
    Destroy,
    SceneChange,
}
