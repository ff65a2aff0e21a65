namespace Qentor.Engine;

/// <summary>The phases of one frame, in the order <see cref="Runtime.Tick"/> runs them.</summary>
public enum FramePhase
{
    MainThreadQueue,
    Input,
    InterfaceEvents,
    Physics,
    Start,
    Update,
    Routines,
    Navigation,
    Animation,
    Audio,
    Tweens,
    LateUpdate,
    Render,
    EndOfFrame,
    Destroy,
    SceneChange,
}
