using Qentor.Engine;

namespace Qentor.Desktop;

/// <summary><c>qentor replay FILE --render DIR</c>.</summary>
internal static class ReplayRender
{
    public static int Run(ReplayRecording recording, ReplayRenderOptions options, TextWriter progress) => throw new NotImplementedException();
}
