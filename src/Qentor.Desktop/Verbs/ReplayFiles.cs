using System.Globalization;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Runs;

namespace Qentor.Desktop.Verbs;

/// <summary>Where replays go and how a recording starts: the build's identity, the file names, the state hash.</summary>
internal static class ReplayFiles
{
    public const string FolderName = "replays";

    /// <summary>The replays folder in the user's data folder (the developer menu's recordings).</summary>
    public static string Directory => Path.Combine(UserData.DirectoryOf(UserFolderKind.Data), FolderName);

    /// <summary>What a replay must match to play here: the version and the commit.</summary>
    public static string Build => Shipping.BuildInfo.Line;

    /// <summary>A recorder for one headless match, into "match-N-seed-S.qreplay" in the folder.</summary>
    public static ReplayRecorder ForSimMatch(string folder, int match, int seed, int? level)
    {
        string path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"match-{match}-seed-{seed}.qreplay"));
        var header = ReplayMatch.Header(Build, seed, GameScenes.Game, autopilot: true, level ?? -1, withInterface: false);
        return new ReplayRecorder(new ReplayWriter(path, header), MatchStateHash.Compute);
    }

    /// <summary>A new file name in the replays folder, by the time the recording starts.</summary>
    public static string NewInUserFolder()
        => Path.Combine(Directory, "replay-" + DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture) + ".qreplay");

    /// <summary>Reads a replay for this build and checks its header; the message of a refusal names the file and the place.</summary>
    public static ReplayRecording Read(string path)
    {
        var recording = ReplayRecording.Read(path, Build);
        ReplaySettings.Check(recording.Header, recording.Path);
        return recording;
    }
}
