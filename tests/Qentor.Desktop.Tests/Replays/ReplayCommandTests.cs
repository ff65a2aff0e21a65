/*
 * Records matches with the sim command, plays them back headless, and checks which replay files
 * are refused. Recording and playback meet only in the .qreplay files of a temporary folder, which
 * each test gets anew and deletes afterwards. The refusal tests write a header and an end record
 * with no match between them, since the header alone must cause the error. BotDifficulty is static
 * state shared with other tests, so the test that changes it also restores it.
 */
using Qentor.Desktop.Verbs;
using Qentor.Engine;
using Qentor.Game.Content;
using Qentor.Game.Runs;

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
        // Two matches from seed 11, so the second uses seed 12, as the file names below show.
        var plan = SimCommand.Plan(2, 11, null);
        Assert.Equal(0, SimCommand.Run(plan, new SimCommand.SimOptions(null, Json: true), plain, TextWriter.Null));
        Assert.Equal(0, SimCommand.Run(plan, new SimCommand.SimOptions(null, Json: true, Record: folder.FullName), recorded, TextWriter.Null));
        // Equal text shows that recording changes neither the results nor what is printed.
        Assert.Equal(plain.ToString(), recorded.ToString());

        foreach (string name in new[] { "match-1-seed-11.qreplay", "match-2-seed-12.qreplay" })
        {
            var report = new StringWriter();
            // The report is passed as the assertion message, so a failed playback shows its own
            // account instead of a bare exit code.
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
            // Set after recording and before playback, so the hashes can match only if the
            // difficulty comes from the replay and not from this setting.
            BotDifficulty.Chosen = Difficulty.Regular;
            var report = new StringWriter();
            Assert.True(0 == ReplayCommand.Headless(ReplayFiles.Read(Path.Combine(folder.FullName, "match-1-seed-3.qreplay")), report), report.ToString());
            Assert.Contains("every state hash matched", report.ToString());
            // Playback must leave the process's own choice as it found it.
            Assert.Equal(Difficulty.Regular, BotDifficulty.Chosen);
        }
        finally
        {
            // Setting Chosen is followed by ApplyChosen, so that later tests run with the regular
            // tuning even if an assertion above failed.
            BotDifficulty.Chosen = Difficulty.Regular;
            BotDifficulty.ApplyChosen();
        }
    }

    [Fact]
    public void Replay_FromAnotherBuild_IsRefusedNamingBothBuilds()
    {
        string path = Path.Combine(folder.FullName, "old.qreplay");
        var header = new ReplayHeader { Build = "Qentor 0.0.9 (commit 0000000)", Seed = 1, Scene = GameScenes.Game };
        // The writer is disposed at the end of this block, before the file is opened for reading.
        using (var writer = new ReplayWriter(path, header))
        {
            writer.WriteEnd("nothing");
        }
        var parse = Program.BuildCommand().Parse(["replay", path, "--headless"]);
        // With the default handler off, the exception reaches Assert.Throws instead of being
        // turned into printed text and an exit code.
        var e = Assert.Throws<ReplayFileException>(() => parse.Invoke(new System.CommandLine.InvocationConfiguration { EnableDefaultExceptionHandler = false }));
        Assert.Contains(path, e.Message);
        Assert.Contains("recorded by Qentor 0.0.9 (commit 0000000); this is " + Qentor.Desktop.Shipping.BuildInfo.Line, e.Message);
    }

    /// <summary>
    /// Each row holds the header entry to change, its new value and a part of the expected message.
    /// The names "level" and "cameras" are handled specially by the test; the others are keys in
    /// the header's settings.
    /// </summary>
    public static TheoryData<string, string, string> ForgedHeaders => new()
    {
        { "level", "99", "the setting level has the value '99', which is not allowed" },
        { "user.fieldOfView", "NaN", "user.fieldOfView has the value 'NaN'" },
        { "user.lookSensitivity", "Infinity", "user.lookSensitivity has the value 'Infinity'" },
        { "preset.UiGroups", "999", "preset.UiGroups has the value '999', which does not read" },
        { "preset.SelectedLevel", "42", "preset.SelectedLevel has the value '42'" },
        { "preset.BlueTeamColor", "1,NaN,1,1", "preset.BlueTeamColor" },
        { "camera.0", "0,0,0,0,0,0,false,NaN,a", "camera.0" },
        { "cameras", "101", "brings 101 camera presets; a replay may bring at most 100" },
    };

    // A stranger's replay: a header this build wrote, with one value changed and its check sum made to match.
    [Theory]
    [MemberData(nameof(ForgedHeaders))]
    public void Replay_WithAHeaderValueTheSettingsWouldRefuse_IsRefusedNamingIt(string name, string value, string expected)
    {
        string path = Path.Combine(folder.FullName, "forged.qreplay");
        // Starts from this build's own header, so the build check passes and the changed value is
        // what gets refused.
        var header = ReplayMatch.Header(ReplayFiles.Build, 1, GameScenes.Game, autopilot: true, -1, withInterface: false);
        if (name == "level")
        {
            // Level is a property of the header itself, not a settings entry, so it needs a copy
            // made with the new value.
            header = header with { Level = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture) };
        }
        else if (name == "cameras")
        {
            // One more than the 100 presets allowed. Each entry is well formed, so only their
            // number can be at fault; the row's value is not used here.
            for (int i = 0; i < 101; i++)
            {
                header.Settings["camera." + i] = "0,0,0,0,0,0,false,60,c" + i;
            }
        }
        else
        {
            header.Settings[name] = value;
        }
        using (var writer = new ReplayWriter(path, header))
        {
            writer.WriteEnd("nothing");
        }
        // The refusal comes from reading the file, before any match is played.
        var e = Assert.Throws<ReplayFileException>(() => ReplayFiles.Read(path));
        Assert.Contains(expected, e.Message);
        Assert.Contains(path, e.Message);
    }
}
