/*
 * Exercises the content check through its exit codes, its printed lines and its cached verdict,
 * using level files that the tests damage on purpose. The constructor copies the JSON assets to a
 * temporary folder and points the process-wide SettingsAssets.Directory at it; Dispose puts the
 * old directory back. xUnit builds a new instance for each test, so an edit made in one never
 * reaches another. Tests damage the copy with Edit, then call CheckCommand or ContentVerdict
 * directly. Taking the Red spawns from canyon yields only a warning, while taking the Blue spawns
 * from docks is a mistake that stops a verb.
 */
using Qentor.Desktop.Verbs;
using Qentor.Engine;
using Qentor.Game.Content;

namespace Qentor.Desktop.Tests;

/// <summary><c>qentor check</c> and the check before every verb, on a copy of the shipped assets.</summary>
public sealed class CheckCommandTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the directory as it was
    /// before the redirect, ready for Dispose to restore.
    /// </summary>
    private readonly string shipped = SettingsAssets.Directory;
    private readonly DirectoryInfo copy = Directory.CreateTempSubdirectory("qentor-check-");

    public CheckCommandTests()
    {
        foreach (var file in Directory.GetFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            // The path relative to the shipped folder is kept, so levels/canyon.json lands under
            // levels in the copy, where Edit and the expected messages look for it.
            string target = Path.Combine(copy.FullName, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        SettingsAssets.Directory = copy.FullName;
    }

    public void Dispose()
    {
        // Restored before the delete, so the static setting does not point at a folder that is
        // gone.
        SettingsAssets.Directory = shipped;
        copy.Delete(recursive: true);
    }

    /// <summary>
    /// Replaces every occurrence of the text in one copied file.
    /// </summary>
    private void Edit(string file, string from, string to)
    {
        string path = Path.Combine(copy.FullName, file);
        string text = File.ReadAllText(path);
        // Without this a changed asset layout would turn the edit into a silent no-op, and the
        // test would go on with undamaged content.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    private static (int Exit, string Out, string Err) Check(bool strict)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int exit = CheckCommand.Run(output, errors, strict);
        return (exit, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The whole expected line without its line end; the tests append "\n", so extra text or a
    /// different line ending fails them.
    /// </summary>
    private const string NoRedSpawn = "qentor: warning: levels/canyon.json: $.spawns: the level has no Red spawn, so the enemy team has nobody to play.";

    [Fact]
    public void ShippedContent_PassesStrict_Silently()
    {
        var (exit, output, errors) = Check(strict: true);
        Assert.Equal(0, exit);
        Assert.StartsWith("content is sound: ", output, StringComparison.Ordinal);
        Assert.Equal(string.Empty, errors);
    }

    [Fact]
    public void Warning_IsOneLineOnStandardError_ExitZero_AndStrictRefusesIt()
    {
        // Relabels the Red spawns as Blue, which leaves canyon with no Red spawn and gives exactly
        // one warning.
        Edit("levels/canyon.json", "\"team\": \"Red\", \"grouping\"", "\"team\": \"Blue\", \"grouping\"");

        var (exit, output, errors) = Check(strict: false);
        Assert.Equal(0, exit);
        Assert.EndsWith("levels, 1 warning.\n", output, StringComparison.Ordinal);
        Assert.Equal(NoRedSpawn + "\n", errors);

        (exit, output, errors) = Check(strict: true);
        // The same warning now gives exit code 1; the summary line disappears from standard
        // output, and the refusal follows the warning on standard error.
        Assert.Equal(1, exit);
        Assert.Equal(string.Empty, output);
        Assert.StartsWith(NoRedSpawn + "\nqentor: 1 warning in the content, refused by --strict", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void BeforeAVerb_WarningsArePrintedOnce_ButNotByASimWorker_AndMistakesStillStopIt()
    {
        Edit("levels/canyon.json", "\"team\": \"Red\", \"grouping\"", "\"team\": \"Blue\", \"grouping\"");
        var errors = new StringWriter();
        // False means the verb may go on; the warning is printed all the same.
        Assert.False(CheckCommand.Refuses(errors));
        Assert.Equal(NoRedSpawn + "\n", errors.ToString());

        var worker = new StringWriter();
        Assert.False(CheckCommand.Refuses(worker, warn: false));
        Assert.Equal(string.Empty, worker.ToString());

        // Canyon still carries its warning here, so the last assertion shows that a worker's error
        // output leaves warnings out even when there is one to report.
        Edit("levels/docks.json", "\"team\": \"Blue\", \"grouping\"", "\"team\": \"Red\", \"grouping\"");
        worker = new StringWriter();
        Assert.True(CheckCommand.Refuses(worker, warn: false));
        Assert.StartsWith("qentor: levels/docks.json: the level has no Blue spawn", worker.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("warning", worker.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Verdict_IsKeptForUnchangedContent_WithItsWarnings_AndIsNeverTrustedForOtherContent()
    {
        var cacheFolder = Directory.CreateTempSubdirectory("qentor-verdict-");
        try
        {
            // The "cache" subfolder does not exist yet, so the first check has to create it for
            // the later read of the file to succeed.
            string cache = Path.Combine(cacheFolder.FullName, "cache", "content-check.json");
            Edit("levels/canyon.json", "\"team\": \"Red\", \"grouping\"", "\"team\": \"Blue\", \"grouping\"");
            var first = ContentVerdict.Check(cache, out bool cached);
            Assert.False(cached);
            var again = ContentVerdict.Check(cache, out cached);
            Assert.True(cached);
            // The warnings must come back from the stored verdict too, or a cached run would hide
            // them.
            Assert.Equal(first.Warnings, again.Warnings);
            Assert.Single(again.Warnings);
            Assert.Equal((first.Assets, first.Levels), (again.Assets, again.Levels));
            string sound = File.ReadAllText(cache);

            // A mistake is checked every time, the sound verdict of the content before it notwithstanding.
            string docks = Path.Combine(copy.FullName, "levels/docks.json");
            string shippedDocks = File.ReadAllText(docks);
            Edit("levels/docks.json", "\"team\": \"Blue\", \"grouping\"", "\"team\": \"Red\", \"grouping\"");
            // Two rounds, because a stored failure would only show as a cache hit on the second.
            for (int i = 0; i < 2; i++)
            {
                Assert.NotEmpty(ContentVerdict.Check(cache, out cached).Errors);
                Assert.False(cached);
            }
            // The failed checks left the earlier verdict in place, so restoring the docks text
            // below makes it valid again. That hit comes although the file has been rewritten
            // since.
            Assert.Equal(sound, File.ReadAllText(cache));
            File.WriteAllText(docks, shippedDocks);
            ContentVerdict.Check(cache, out cached);
            Assert.True(cached);

            string key = ContentVerdict.TryFingerprint()!;
            // Cache texts that must be ignored: empty, cut short, of the wrong shape, or with a
            // changed key, format or value type, and one of 2 MiB of spaces. A Replace that
            // matches nothing leaves the sound verdict, which then hits the cache and fails the
            // loop below; so "levels":5 must follow the number of shipped levels.
            string[] broken =
            [
                "", "{", "[]", "{\"format\":1}", sound[..(sound.Length / 2)],
                sound.Replace(key, new string('0', key.Length), StringComparison.Ordinal),
                sound.Replace("\"format\":1", "\"format\":2", StringComparison.Ordinal),
                sound.Replace("\"levels\":5", "\"levels\":\"5\"", StringComparison.Ordinal),
                sound.Replace("\"file\":\"levels/canyon.json\"", "\"file\":7", StringComparison.Ordinal),
                new string(' ', 2 * 1024 * 1024),
            ];
            foreach (string text in broken)
            {
                // Written anew each round, so every case starts from its own damage, whatever the
                // previous check left in the file. The single warning is canyon's, found by a
                // fresh check.
                File.WriteAllText(cache, text);
                Assert.Single(ContentVerdict.Check(cache, out cached).Warnings);
                Assert.False(cached);
            }
        }
        finally
        {
            cacheFolder.Delete(recursive: true);
        }
    }

    [Fact]
    public void SimWorker_SkipsTheCheckForTheContentItsParentFoundSound_ButNotForChangedContent()
    {
        Assert.False(CheckCommand.Refuses(new StringWriter()));
        // Set by the Refuses call just above; it equals the fingerprint of the current content,
        // which is what a parent hands to its workers.
        string parent = CheckCommand.SoundContent!;
        Assert.Equal(ContentVerdict.TryFingerprint(), parent);
        var worker = new StringWriter();
        Assert.False(CheckCommand.Refuses(worker, warn: false, checkedContent: parent));

        Edit("levels/docks.json", "\"team\": \"Blue\", \"grouping\"", "\"team\": \"Red\", \"grouping\"");
        // The parent's fingerprint no longer matches the edited docks file, so the check runs and
        // refuses. The writer is shared with the call before, so the StartsWith below also proves
        // that call printed nothing.
        Assert.True(CheckCommand.Refuses(worker, warn: false, checkedContent: parent));
        Assert.StartsWith("qentor: levels/docks.json: the level has no Blue spawn", worker.ToString(), StringComparison.Ordinal);
        // A parent whose content has mistakes hands nothing on.
        Assert.Null(CheckCommand.SoundContent);
    }
}
