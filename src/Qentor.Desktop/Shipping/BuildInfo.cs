using System.Reflection;
using System.Runtime.InteropServices;

namespace Qentor.Desktop.Shipping;

/// <summary>Which build this is: the version and the commit stamped in at build time (see BuildCommit.targets).</summary>
internal static class BuildInfo
{
    public const string GameName = "Qentor";

    private static readonly Assembly Executable = typeof(BuildInfo).Assembly;

    /// <summary>The game's version, as the project file sets it ("0.1.0").</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>Short commit hash, "-modified" appended when the tree had changes; null for a build made outside git.</summary>
    public static string? Commit { get; } = ReadCommit();

    /// <summary>What <c>--version</c> prints and the log opens with.</summary>
    public static string Line => $"{GameName} {Version} ({(Commit is null ? "built outside git, commit unknown" : "commit " + Commit)})";

    /// <summary>The window's class on X11 and the desktop entry's name: the same for every version.</summary>
    public const string WindowClass = "qentor";

    /// <summary>The window's title: the game and its version.</summary>
    public static string WindowTitle => $"{GameName} {Version}";

    /// <summary>The system the process runs on, for the log and crash reports.</summary>
    public static string Platform => $"{RuntimeInformation.RuntimeIdentifier}, {RuntimeInformation.OSDescription}, .NET {Environment.Version}";

    private static string ReadVersion()
    {
        string? informational = Executable.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational))
        {
            return Executable.GetName().Version?.ToString(3) ?? "0.0.0";
        }
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }

    private static string? ReadCommit()
    {
        string? commit = Executable.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "Commit")?.Value;
        return string.IsNullOrWhiteSpace(commit) ? null : commit.Trim();
    }
}
