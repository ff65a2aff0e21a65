using System.Diagnostics.CodeAnalysis;
using System.IO.Hashing;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Qentor.Engine;

namespace Qentor.Game.Content;

/// <summary>
/// Keeps the content check's verdict for content that passed it, with its warnings, under a
/// fingerprint of every file in the content folder and of the build that checked it, so an
/// unchanged install need not check again. Only a sound verdict is kept: content with mistakes is
/// checked every time, so each run lists them. A cache file that is unreadable, malformed or made
/// for other content or another build is ignored, never trusted.
/// </summary>
public static class ContentVerdict
{
    private const int Format = 1;

    // Far more than the verdict of any install: a larger file is no cache of ours.
    private const long MaxCacheBytes = 1024 * 1024;

    /// <summary>The check's report: from <paramref name="cacheFile"/> when it holds the verdict for this content and build, else checked and kept there when sound.</summary>
    public static ContentReport Check(string? cacheFile, out bool cached) => Check(cacheFile, out cached, out _);

    /// <summary>As <see cref="Check(string?, out bool)"/>; <paramref name="sound"/> is the fingerprint of the content found sound, null when it was not or cannot be told.</summary>
    public static ContentReport Check(string? cacheFile, out bool cached, out string? sound)
    {
        cached = false;
        sound = null;
        string? key = TryFingerprint();
        if (key is not null && cacheFile is not null && Load(cacheFile, key) is { } kept)
        {
            cached = true;
            sound = key;
            return kept;
        }
        var report = ContentCheck.Check();
        // A file changed while the check read it would leave a verdict under the wrong fingerprint.
        if (key is not null && report.Errors.Count == 0 && TryFingerprint() == key)
        {
            sound = key;
            if (cacheFile is not null)
            {
                Store(cacheFile, key, report);
            }
        }
        return report;
    }

    /// <summary>
    /// A hash over the build's identity, the content folder's path and every file under it (path,
    /// length and bytes); null when a file cannot be read, so no verdict is kept or believed.
    /// </summary>
    public static string? TryFingerprint()
    {
        try
        {
            return Fingerprint(SettingsAssets.Directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal static string Fingerprint(string folder)
    {
        // A change detector, not a seal: a 128-bit hash of our own needs none of the system's
        // crypto library, whose loading cost every sim worker more than hashing the files.
        var hash = new XxHash128();
        void Add(string text)
        {
            hash.Append(Encoding.UTF8.GetBytes(text));
            hash.Append([0]);
        }
        Add($"qentor content verdict {Format}");
        Add(BuildIdentity.Value);
        string root = Path.GetFullPath(folder);
        Add(root);
        if (Directory.Exists(root))
        {
            var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories)
                .Select(p => Path.GetRelativePath(root, p).Replace('\\', '/'))
                .OrderBy(p => p, StringComparer.Ordinal);
            foreach (var relative in files)
            {
                byte[] bytes = File.ReadAllBytes(Path.Combine(root, relative));
                Add(relative);
                Add(bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
                hash.Append(bytes);
            }
        }
        else
        {
            Add("no content folder");
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    // The check's code is in these assemblies: a rebuilt one may judge the same files differently.
    private static readonly Lazy<string> BuildIdentity = new(ComputeBuildIdentity);

    // Only the game's own assemblies are followed, and a trimmed build keeps them and their references whole.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = SettingsAssets.KeptWhole)]
    private static string ComputeBuildIdentity()
    {
        // Texts rather than Guids: a collection over a value type is compiled on first use, at every start.
        var seen = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>([typeof(ContentVerdict).Assembly]);
        while (pending.TryPop(out var assembly))
        {
            string name = assembly.GetName().Name ?? "";
            if (!seen.TryAdd(name, assembly.ManifestModule.ModuleVersionId.ToString("N")))
            {
                continue;
            }
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                if (reference.Name is { } r && r.StartsWith("Qentor", StringComparison.Ordinal) && !seen.ContainsKey(r))
                {
                    pending.Push(Assembly.Load(reference));
                }
            }
        }
        return Environment.Version + " " + string.Join(" ", seen.Select(p => p.Key + ":" + p.Value));
    }

    private static ContentReport? Load(string file, string key)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.Length > MaxCacheBytes)
            {
                return null;
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || format.GetInt32() != Format
                || !root.TryGetProperty("key", out var stored) || stored.ValueKind != JsonValueKind.String || stored.GetString() != key
                || !root.TryGetProperty("assets", out var assets) || !root.TryGetProperty("levels", out var levels)
                || !root.TryGetProperty("warnings", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                return null;
            }
            var warnings = new List<ContentProblem>();
            foreach (var w in list.EnumerateArray())
            {
                var where = w.GetProperty("where");
                warnings.Add(new ContentProblem(Text(w.GetProperty("file")), where.ValueKind == JsonValueKind.Null ? null : Text(where), Text(w.GetProperty("text"))));
            }
            return new ContentReport([], warnings, assets.GetInt32(), levels.GetInt32());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException
                                      or KeyNotFoundException or FormatException)
        {
            return null;
        }
    }

    private static string Text(JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FormatException("not a string");

    // A cache that cannot be written only costs the next start a check.
    private static void Store(string file, string key, ContentReport report)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("format", Format);
            json.WriteString("key", key);
            json.WriteNumber("assets", report.Assets);
            json.WriteNumber("levels", report.Levels);
            json.WriteStartArray("warnings");
            foreach (var w in report.Warnings)
            {
                json.WriteStartObject();
                json.WriteString("file", w.File);
                json.WriteString("where", w.Where);
                json.WriteString("text", w.Text);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            UserData.WriteAtomically(file, Encoding.UTF8.GetString(buffer.ToArray()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
