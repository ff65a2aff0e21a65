using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Desktop.Tests.Replays;

public sealed class ReplayCommandTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("qentor-replay-cmd-");

    public void Dispose() => folder.Delete(true);

    [Fact]
    public void SimRecord_PrintsWhatSimPrints_AndEachReplayPlaysHeadlessToTheSameHashes()
    {
        var plain = new StringWriter();
        var recorded = new StringWriter();
        var plan = SimCommand.Plan(2, 11, null);
        Assert.Equal(0, SimCommand.Run(plan, new SimCommand.SimOptions(null, Json: true), plain, TextWriter.Null));
        Assert.Equal(0, SimCommand.Run(plan, new SimCommand.SimOptions(null, Json: true, Record: folder.FullName), recorded, TextWriter.Null));
        Assert.Equal(plain.ToString(), recorded.ToString());

        foreach (string name in new[] { "match-1-seed-11.qreplay", "match-2-seed-12.qreplay" })
        {
            var report = new StringWriter();
            Assert.True(0 == ReplayCommand.Headless(ReplayFiles.Read(Path.Combine(folder.FullName, name)), report), report.ToString());
            Assert.Contains("every state hash matched", report.ToString());
        }
    }

    // The bots' tuning is part of the match: a replay plays at the difficulty it was recorded at,
    // whatever the watcher's own.
    [Fact]
    public void ARecruitMatch_ReplaysAtRecruit_InAProcessSetToRegular()
    {
        try
        {
            var plan = SimCommand.Plan(1, 3, null);
            Assert.Equal(0, SimCommand.Run(plan, new SimCommand.SimOptions(null, Json: true, Record: folder.FullName, Difficulty: Difficulty.Recruit), TextWriter.Null, TextWriter.Null));
            BotDifficulty.Chosen = Difficulty.Regular;
            var report = new StringWriter();
            Assert.True(0 == ReplayCommand.Headless(ReplayFiles.Read(Path.Combine(folder.FullName, "match-1-seed-3.qreplay")), report), report.ToString());
            Assert.Contains("every state hash matched", report.ToString());
            Assert.Equal(Difficulty.Regular, BotDifficulty.Chosen);
        }
        finally
        {
            BotDifficulty.Chosen = Difficulty.Regular;
            BotDifficulty.ApplyChosen();
        }
    }

    [Fact]
    public void Replay_FromAnotherBuild_IsRefusedNamingBothBuilds()
    {
        string path = Path.Combine(folder.FullName, "old.qreplay");
        var header = new ReplayHeader { Build = "Qentor 0.0.9 (commit 0000000)", Seed = 1, Scene = GameScenes.Game };
        using (var writer = new ReplayWriter(path, header))
        {
            writer.WriteEnd("nothing");
        }
        var parse = Program.BuildCommand().Parse(["replay", path, "--headless"]);
        var e = Assert.Throws<ReplayFileException>(() => parse.Invoke(new System.CommandLine.InvocationConfiguration { EnableDefaultExceptionHandler = false }));
        Assert.Contains(path, e.Message);
        Assert.Contains("recorded by Qentor 0.0.9 (commit 0000000); this is " + Qentor.Desktop.Shipping.BuildInfo.Line, e.Message);
    }
}
