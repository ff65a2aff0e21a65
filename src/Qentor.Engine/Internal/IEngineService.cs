namespace Qentor.Engine.Internal;

/// <summary>
/// An engine service: one object per run, owned by <see cref="RuntimeState"/>. <see cref="Run"/> is
/// its work in its phase of the frame (see <see cref="Runtime"/>'s phase table). <see cref="Reset"/>
/// is called once, when <see cref="Runtime.Reset"/> ends the run, to let go of what the service holds
/// outside itself (a native world, a back end's sounds); the next run builds a new service, so no
/// state of one run reaches the next.
/// </summary>
internal interface IEngineService
{
    void Run();

    void Reset();
}
