/*
 * Runs the game's file writers against a small file system that has no room left. A test takes a
 * FullDisk, prepares what must survive, calls Fill, then lets the writer fail and checks both what
 * it reports and what is still on the disk. What has to be readable afterwards must therefore be
 * written before Fill.
 */
using Qentor.Desktop.Shipping;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Tests;

namespace Qentor.Desktop.Tests.Shipping;

/// <summary>A data folder on a full file system: the game loses none of the player's files and keeps playing.</summary>
public sealed class FullDiskTests
{
    [FullDiskFact]
    public void Start_OnAFullDisk_KeepsEveryOldLog_AndLogsToStandardErrorOnly()
    {
        using var disk = new FullDisk();
        string logs = Path.Combine(disk.Path, GameLog.FolderName);
        Directory.CreateDirectory(logs);
        // Each text names the age it was written for, so a log that rotation moved to another name
        // would show up in the final comparison.
        var old = Enumerable.Range(0, GameLog.RunsKept).ToDictionary(age => LogFiles.PathOf(logs, GameLog.FileName, age), age => $"run {age} back\n");
        foreach (var (path, text) in old)
        {
            File.WriteAllText(path, text);
        }
        disk.Fill();
        UserData.SetDirectory(disk.Path);
        try
        {
            GameLog.Start();
            Log.Info("a line no disk takes");
            Assert.Null(GameLog.FilePath);
        }
        finally
        {
            // The data folder is process-wide state. It is put back even when an assertion fails,
            // or later tests would use a disk that is gone.
            GameLog.Stop();
            UserData.SetDirectory(null);
        }
        // Compares paths and contents together, so a lost, renamed, truncated or extra file fails,
        // an empty new log included.
        Assert.Equal(old, Directory.GetFiles(logs).ToDictionary(p => p, File.ReadAllText));
    }

    [FullDiskFact]
    public void LogFile_ThatFillsTheDisk_StopsTakingLines_WithoutStoppingTheGame()
    {
        using var disk = new FullDisk();
        using var sink = new FileSink(Path.Combine(disk.Path, "run.log"));
        sink.Write(LogLevel.Info, "before");
        disk.Fill();
        for (int i = 0; i < 100; i++)
        {
            sink.Write(LogLevel.Info, new string('x', 1000));
        }
        Assert.NotNull(sink.Failure);
        Assert.EndsWith("[Info] before", File.ReadAllLines(sink.FilePath)[0]);
    }

    [FullDiskFact]
    public void Screenshot_OnAFullDisk_IsReportedUnsaved_AndLeavesNoFile()
    {
        using var disk = new FullDisk();
        disk.Fill();
        string path = Path.Combine(disk.Path, "shot.png");
        var pixels = new byte[64 * 64 * 4];
        // Random bytes hardly compress, so the PNG needs about 16 kB (64 * 64 * 4). A blank image
        // would shrink to very little.
        System.Random.Shared.NextBytes(pixels);
        Assert.Null(ScreenshotFolder.Write(path, pixels, 64, 64));
        // Only the file that fills the disk may remain, so a half-written PNG has to be removed.
        Assert.Equal([Path.Combine(disk.Path, ".fill")], Directory.GetFiles(disk.Path));
    }

    [FullDiskFact]
    public void Recording_ThatCannotWrite_SaysSo_AndKeepsWhatItWroteReadable()
    {
        using var disk = new FullDisk();
        string path = Path.Combine(disk.Path, "run.qreplay");
        var header = new ReplayHeader { Build = "test", Seed = 1, Scene = "Test" };
        var frames = Enumerable.Range(0, 600).Select(i => new ReplayFrame { Step = 1 / 600.0, Now = i, ScreenWidth = 640, ScreenHeight = 480 }).ToList();
        using (var writer = new ReplayWriter(path, header) { ThrowOnFailure = false })
        {
            // 600 frames of 1/600 s make one full second, the only one that reaches the disk.
            writer.WriteSecond(frames, 1);
            disk.Fill();
            for (int i = 0; i < 20; i++)
            {
                writer.WriteSecond(frames, 2);
            }
            writer.WriteEnd("over");
            Assert.NotNull(writer.Failure);
        }
        // Read after the writer is disposed. The end record was lost with the later seconds, hence
        // the cut notice.
        var read = ReplayRecording.Read(path, "test");
        Assert.Single(read.Seconds);
        Assert.NotNull(read.CutNotice);

        // Headless runs keep refusing: sim --record names the file and stops.
        Assert.Throws<ReplayFileException>(() =>
        {
            using var strict = new ReplayWriter(Path.Combine(disk.Path, "strict.qreplay"), header);
            strict.WriteSecond(frames, 1);
        });
    }
}
