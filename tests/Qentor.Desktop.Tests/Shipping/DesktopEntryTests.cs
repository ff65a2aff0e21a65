/*
 * Checks the Linux menu files against BuildInfo, then runs the real install script on a mock
 * unpacked build. The script gets a temporary XDG_DATA_HOME, so the user's own menu is left alone,
 * and the installed entry is parsed back with Entry and ExecArguments to see which program it
 * would start. The last step removes the entry again. The inputs are read from the source tree,
 * not from the test output.
 */
using System.Diagnostics;
using System.Text;
using System.Xml.Linq;
using Qentor.Desktop.Shipping;

namespace Qentor.Desktop.Tests.Shipping;

/// <summary>The Linux build's desktop entry and metadata match the window and the version, and the installer points the menu at the build wherever it was unpacked.</summary>
public sealed class DesktopEntryTests : IDisposable
{
    /// <summary>
    /// Climbs five levels: framework, configuration and bin folders, then the test project and the
    /// tests folder, to reach the repository root. A different output layout would break this path.
    /// </summary>
    private static readonly string Source = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Qentor.Desktop");

    private readonly string root = Path.Combine(Path.GetTempPath(), "qentor-entry-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void DesktopEntry_NamesTheWindowClassTheIconAndTheExecutable()
    {
        var keys = Entry(File.ReadAllText(Path.Combine(Source, "linux", "qentor.desktop")));
        Assert.Equal(BuildInfo.WindowClass, keys["StartupWMClass"]);
        Assert.Equal("qentor", keys["Icon"]);
        Assert.Equal("qentor", keys["Exec"]);
        Assert.Equal("Application", keys["Type"]);
    }

    [Fact]
    public void Metainfo_LaunchesTheEntry_AndListsThisVersion()
    {
        var doc = XDocument.Load(Path.Combine(Source, "linux", "qentor.metainfo.xml"));
        Assert.Equal("qentor.desktop", doc.Root!.Element("launchable")!.Value);
        Assert.Equal("MIT", doc.Root.Element("project_license")!.Value);
        // Older releases may be listed beside it, but a version raised in the build without an
        // entry here fails.
        Assert.Contains(doc.Root.Element("releases")!.Elements("release"), r => (string?)r.Attribute("version") == BuildInfo.Version);
    }

    [Fact]
    public void Installer_PointsTheEntryAtTheUnpackedBuild_EvenThroughOddCharacters()
    {
        // The script needs sh, and Windows does not allow a double quote in a folder name. The
        // early return counts as a pass.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        // The characters the entry's Exec key must escape, in the folder a player unpacked into.
        string build = Path.Combine(root, "games", "my \"new\" $HOME `x` 100% back\\slash");
        Directory.CreateDirectory(Path.Combine(build, "share", "applications"));
        Directory.CreateDirectory(Path.Combine(build, "share", "metainfo"));
        File.Copy(Path.Combine(Source, "linux", "qentor.desktop"), Path.Combine(build, "share", "applications", "qentor.desktop"));
        File.Copy(Path.Combine(Source, "linux", "qentor.metainfo.xml"), Path.Combine(build, "share", "metainfo", "qentor.metainfo.xml"));
        // Lays out the icons for each theme size as a build has them, under share/icons, so the
        // script finds its sources relative to itself.
        foreach (int size in IconCommand.ThemeSizes)
        {
            string to = Path.Combine(build, "share", "icons", IconCommand.ThemePath(size));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(Source, "icon", IconCommand.ThemePath(size)), to);
        }
        string script = Path.Combine(build, "install-desktop-entry.sh");
        File.Copy(Path.Combine(Source, "linux", "install-desktop-entry.sh"), script);
        string data = Path.Combine(root, "data");

        Assert.Equal(0, Run(script, data));

        var keys = Entry(File.ReadAllText(Path.Combine(data, "applications", "qentor.desktop")));
        // The whole path must come back as one argument despite its spaces and quotes, and with no
        // further arguments after it.
        Assert.Equal([Path.Combine(build, "qentor")], ExecArguments(keys["Exec"]));
        Assert.False(keys.ContainsKey("TryExec"));
        Assert.Equal(BuildInfo.WindowClass, keys["StartupWMClass"]);
        Assert.True(File.Exists(Path.Combine(data, "icons", IconCommand.ThemePath(512))));
        Assert.True(File.Exists(Path.Combine(data, "metainfo", "qentor.metainfo.xml")));

        // Removal is run against the same data folder, so it has to find what the installation put
        // there. The largest icon was checked after installing and the smallest is checked now.
        Assert.Equal(0, Run(script, data, "--remove"));
        Assert.False(File.Exists(Path.Combine(data, "applications", "qentor.desktop")));
        Assert.False(File.Exists(Path.Combine(data, "icons", IconCommand.ThemePath(16))));
    }

    private static int Run(string script, string dataHome, params string[] args)
    {
        var info = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(script);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["XDG_DATA_HOME"] = dataHome;
        using var process = Process.Start(info)!;
        string stderr = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // Fails here with the script's error text as the message, which says more than a bare
        // code. As a result only 0 is ever returned.
        Assert.True(process.ExitCode == 0, stderr);
        return process.ExitCode;
    }

    /// <summary>
    /// Keeps lines with an equals sign that are not comments, which drops group headers such as
    /// [Desktop Entry]. Each is cut at its first equals sign, so a value may contain more of them.
    /// A key that occurs twice makes ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> Entry(string text)
        => text.Split('\n').Where(l => l.Contains('=') && !l.StartsWith('#')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);

    // Read as a desktop file is read: the string's escapes first (\\ is one backslash),
    // then the Exec rules (a quoted argument with \", \`, \$ and \\ escaped; %% is a percent sign).
    private static List<string> ExecArguments(string value)
    {
        var unescaped = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            // Only a doubled backslash is folded, and the index moves past the second one so it is
            // not read again. Any other escape is left as it stands.
            unescaped.Append(value[i] == '\\' && i + 1 < value.Length && value[i + 1] == '\\' ? value[++i] : value[i]);
        }
        var args = new List<string>();
        var current = new StringBuilder();
        bool quoted = false;
        string s = unescaped.ToString();
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            // Works on the folded text, so a dollar sign written in the file as \\$ arrives here
            // as \$ and comes out as $. The folder's single backslash takes four in the file: two
            // after the first pass, one after this.
            if (quoted && c == '\\' && i + 1 < s.Length && "\"`$\\".Contains(s[i + 1]))
            {
                current.Append(s[++i]);
            }
            else if (c == '"')
            {
                // The quote itself is not part of the argument; it only decides whether a space
                // splits.
                quoted = !quoted;
            }
            else if (c == '%' && i + 1 < s.Length && s[i + 1] == '%')
            {
                // A doubled percent sign gives one, so 100%% reads as 100%. A single one falls
                // through and is kept.
                current.Append(s[++i]);
            }
            else if (c == ' ' && !quoted)
            {
                args.Add(current.ToString());
                current.Clear();
            }
            else
            {
                current.Append(c);
            }
        }
        // No space follows the last argument, so it is added here. An empty value therefore yields
        // one empty argument, not an empty list.
        args.Add(current.ToString());
        return args;
    }
}
