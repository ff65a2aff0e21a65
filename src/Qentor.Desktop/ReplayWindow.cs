using Qentor.Engine;

namespace Qentor.Desktop;

/// <summary><c>qentor replay FILE</c> in the window.</summary>
internal static class ReplayWindow
{
    public static int Play(ReplayRecording recording, int width, int height) => throw new NotImplementedException();
}
