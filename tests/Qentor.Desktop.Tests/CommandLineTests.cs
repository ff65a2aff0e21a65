/*
 * Pins down how command-line text becomes settings, and which values are refused with a message
 * that names them. Most tests call the parsing helpers directly; those for play and shot build the
 * real command, parse arguments and, where the refusal comes later than parsing, invoke it. The
 * last two cover what a run leaves behind: an output file replaced whole or not at all, and a
 * count of logged faults. Expected messages and level positions follow the shipped catalogue of
 * five levels, so changing that catalogue means changing them.
 */
using Qentor.Desktop.Output;
using Qentor.Desktop.Verbs;
using Qentor.Engine;
using Qentor.Game.LevelFiles;
using Qentor.Game.Runs;

namespace Qentor.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The separator is accepted in either case, as the second row shows.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("640X360", 640, 360)]
    public void Size_ParsesWidthByHeight(string text, int w, int h) => Assert.Equal((w, h), Program.ParseSize(text));

    /// <summary>
    /// Besides broken syntax, the rows cover a zero side, a negative side and sides just past or
    /// far past the limit of 8192.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1280")]
    [InlineData("0x720")]
    [InlineData("-5x10")]
    [InlineData("axb")]
    [InlineData("1x2x3")]
    [InlineData("99999x10")]
    // A side past 8192 costs gigabytes of pixels.
    [InlineData("16384x16384")]
    [InlineData("8193x100")]
    public void Size_RejectsMalformedText_NamingIt(string text)
    {
        var e = Assert.Throws<ArgumentException>(() => Program.ParseSize(text));
        Assert.Contains($"'{text}'", e.Message);
    }

    [Theory]
    [InlineData("low", GraphicsQuality.Low)]
    [InlineData("Medium", GraphicsQuality.Medium)]
    [InlineData("HIGH", GraphicsQuality.High)]
    public void Quality_ParsesTheLevelsInAnyCase(string text, GraphicsQuality expected) => Assert.Equal(expected, Program.ParseQuality(text));

    /// <summary>
    /// The digits matter: .NET's enum parsing accepts numeric text, even for undefined values such
    /// as 7, so a plain Enum.TryParse would let both through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ultra")]
    [InlineData("1")]
    [InlineData("7")]
    public void Quality_RejectsAnythingElse_NamingIt(string text)
    {
        var e = Assert.Throws<ArgumentException>(() => Program.ParseQuality(text));
        Assert.Contains($"'{text}'", e.Message);
    }

    /// <summary>
    /// A named scene wins over a level; a level alone leads to "Game", and neither leads to
    /// "Start".
    /// </summary>
    [Theory]
    [InlineData(null, null, "Start")]
    [InlineData(null, 2, "Game")]
    [InlineData("Lobby", 2, "Lobby")]
    [InlineData("Game", null, "Game")]
    public void Play_StartsOnTheStartScreen_UnlessALevelOrASceneIsAsked(string? scene, int? level, string expected)
        => Assert.Equal(expected, Program.PlayScene(scene, level));

    [Fact]
    public void Play_RefusesALevelThatDoesNotExist_BeforeAWindowOpens()
    {
        var parse = Program.BuildCommand().Parse(["--level", "moon"]);
        // An unknown level is not a parse error; it is refused only when the command is invoked.
        Assert.Empty(parse.Errors);
        // With the default handler off, the exception reaches the assertion instead of being
        // turned into an error print and an exit code.
        var e = Assert.Throws<ArgumentException>(() => parse.Invoke(new System.CommandLine.InvocationConfiguration { EnableDefaultExceptionHandler = false }));
        Assert.Contains("--level 'moon' names no level", e.Message);
    }

    [Fact]
    public void Shot_RequiresAnOutputFile()
    {
        // A missing --out, by contrast, is caught by the parser, so nothing needs to be invoked.
        var parse = Program.BuildCommand().Parse(["shot", "--seconds", "1"]);
        Assert.NotEmpty(parse.Errors);
    }

    /// <summary>
    /// The last seed is seed + matches - 1. Ten matches from int.MaxValue - 9 end exactly on
    /// int.MaxValue, which is allowed, although seed + matches alone would overflow an int.
    /// </summary>
    [Theory]
    [InlineData(1, 200, 200)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 9, 10, int.MaxValue)]
    [InlineData(int.MinValue, 3, int.MinValue + 2)]
    public void Sim_LastSeed_IsTheFirstPlusTheMatchesBeforeIt(int seed, int matches, int last)
        => Assert.Equal(last, SimCommand.LastSeed(seed, matches));

    [Fact]
    public void Sim_RefusesSeedsThatWouldPassTheLargestInteger()
    {
        // 2147483646 + 3 - 1 = 2147483648, one past int.MaxValue; the message must show that true
        // sum, not a wrapped negative number.
        var e = Assert.Throws<ArgumentException>(() => SimCommand.LastSeed(int.MaxValue - 1, 3));
        Assert.Contains("2147483648", e.Message);
    }

    // The results print each level's own number (1 to 3 here), not its place in the catalogue.
    [Theory]
    [InlineData("1", 0)]
    [InlineData("3", 2)]
    [InlineData("Canyon", 2)]
    [InlineData("warehouse", 1)]
    public void Level_IsChosenByThePrintedNumberOrTheName(string text, int position) => Assert.Equal(position, LevelChoice.Find(text));

    /// <summary>
    /// Numbers on both sides of the valid 1 to 5 are refused, as is an unknown name; the message
    /// lists every level so that the user can choose again.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-2")]
    [InlineData("6")]
    [InlineData("moon")]
    public void Level_ThatDoesNotExist_IsRefused_ListingTheLevels(string text)
    {
        var e = Assert.Throws<ArgumentException>(() => LevelChoice.Find(text));
        Assert.Contains($"'{text}' names no level; the levels are 1 (Crossroads), 2 (Warehouse), 3 (Canyon), 4 (Docks), 5 (Yard).", e.Message);
    }

    /// <summary>
    /// 1e300 is a valid double, so the range check has to stop it, not the number parser. An empty
    /// file name makes Path.Combine return the folder itself, hence "is a folder".
    /// </summary>
    [Theory]
    [InlineData("1e300", "x.png", "--seconds must be from 0 to 86400")]
    [InlineData("-1", "x.png", "--seconds must be from 0 to 86400")]
    [InlineData("1", "no-such-folder/x.png", "the folder")]
    [InlineData("1", "", "is a folder")]
    public void Shot_ValuesOutsideTheirRange_AreRefusedBeforeAWindowOpens(string seconds, string file, string message)
    {
        var folder = Directory.CreateTempSubdirectory("qentor-shot-");
        try
        {
            var parse = Program.BuildCommand().Parse(["shot", "--seconds", seconds, "--out", Path.Combine(folder.FullName, file)]);
            // ThrowsAny, because Assert.Throws demands the exact exception type, and here only the
            // message matters.
            var e = Assert.ThrowsAny<Exception>(() => parse.Invoke(new System.CommandLine.InvocationConfiguration { EnableDefaultExceptionHandler = false }));
            Assert.Contains(message, e.Message);
            Assert.Empty(folder.GetFiles());
        }
        finally
        {
            folder.Delete(true);
        }
    }

    [Fact]
    public void OutputFile_IsReplacedWhole_OrLeftAsItWas_AndNoTemporaryFileStays()
    {
        var folder = Directory.CreateTempSubdirectory("qentor-out-");
        try
        {
            string target = Path.Combine(folder.FullName, "shot.png");
            File.WriteAllText(target, "old");
            // A callback that returns false reports a failed write: the caller gets an
            // IOException, and the half-written temporary file must not replace the target.
            Assert.Throws<IOException>(() => OutputFile.WriteAtomically(target, temp =>
            {
                File.WriteAllText(temp, "half");
                return false;
            }));
            Assert.Equal("old", File.ReadAllText(target));
            OutputFile.WriteAtomically(target, temp =>
            {
                File.WriteAllText(temp, "new");
                return true;
            });
            Assert.Equal("new", File.ReadAllText(target));
            // Checked after both runs, so it catches a temporary file left by the failed write as
            // well as by the successful one.
            Assert.Single(folder.GetFiles());
        }
        finally
        {
            folder.Delete(true);
        }
    }

    /// <summary>
    /// An error that starts with "Load SO Singleton " is exempt only when a name follows; the bare
    /// prefix in the second row counts as a fault. Warnings do not count.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Error, "Load SO Singleton GameSettings (GameSettings)", 0)]
    [InlineData(LogLevel.Error, "Load SO Singleton ", 1)]
    [InlineData(LogLevel.Error, "SetDestination: no path", 1)]
    [InlineData(LogLevel.Exception, "System.InvalidOperationException: boom", 1)]
    [InlineData(LogLevel.Warning, "UI: no image", 0)]
    public void FaultCounter_CountsErrorsAndExceptions_ButNotSuccessfulLoads(LogLevel level, string message, int faults)
    {
        var counter = new FaultCounter();
        counter.Write(level, message);
        Assert.Equal(faults, counter.Total);
    }
}
