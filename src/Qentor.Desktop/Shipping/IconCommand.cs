using System.CommandLine;
using Qentor.Desktop.Output;
using Qentor.Engine;
using Raylib_cs;

namespace Qentor.Desktop.Shipping;

/// <summary>
/// <c>qentor icon --out DIR</c> (hidden, for developers): writes the game's icon as qentor.png
/// (256 px), qentor.ico (16 to 256 px), qentor.icns (16 to 1024 px, for the macOS bundle) and one
/// PNG per size of the freedesktop icon theme (hicolor/NxN/apps/qentor.png, for the Linux desktop
/// entry). Their committed copies live in src/Qentor.Desktop/icon/; the window draws its own from the same code.
/// </summary>
internal static class IconCommand
{
    public const string PngName = "qentor.png";
    public const string IcoName = "qentor.ico";
    public const string IcnsName = "qentor.icns";

    /// <summary>The sizes the freedesktop icon theme looks for an application's icon in.</summary>
    public static readonly int[] ThemeSizes = { 16, 32, 48, 64, 128, 256, 512 };
    public const int PngSize = 256;

    /// <summary>The size the window asks the desktop to show (it scales it for the task bar).</summary>
    public const int WindowIconSize = 64;

    public static Command Build()
    {
        var output = new Option<string>("--out") { Description = "Folder to write the icon files into.", Required = true };
        var command = new Command("icon", "Write the game's icon as PNG files, a Windows .ico and a macOS .icns.") { output };
        command.Hidden = true;
        command.SetAction(r =>
        {
            foreach (var path in Write(r.GetValue(output)!))
            {
                Log.Info("Icon: " + path);
            }
            return 0;
        });
        return command;
    }

    /// <summary>Where the theme's PNG of one size goes, relative to the icon folder.</summary>
    public static string ThemePath(int size) => Path.Combine("hicolor", $"{size}x{size}", "apps", "qentor.png");

    public static IReadOnlyList<string> Write(string folder)
    {
        var drawn = new Dictionary<int, byte[]>();
        byte[] PngOf(int size) => drawn.TryGetValue(size, out var png) ? png : drawn[size] = IconFiles.Png(GameIcon.Draw(size), size, size);
        var files = new List<(string Path, byte[] Bytes)>
        {
            (Path.Combine(folder, PngName), PngOf(PngSize)),
            (Path.Combine(folder, IcoName), IconFiles.Ico(GameIcon.IcoSizes.Select(s => (s, PngOf(s))).ToList())),
            (Path.Combine(folder, IcnsName), IconFiles.Icns(IconFiles.IcnsTypes.Select(t => (t.Type, PngOf(t.Pixels))).ToList())),
        };
        files.AddRange(ThemeSizes.Select(s => (Path.Combine(folder, ThemePath(s)), PngOf(s))));
        CommandFileException.Guard("--out", folder, () =>
        {
            foreach (var (path, bytes) in files)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bytes);
            }
        });
        return files.Select(f => f.Path).ToList();
    }

    /// <summary>Sets the icon on the open window.</summary>
    public static void ApplyToWindow()
    {
        var image = Raylib.LoadImageFromMemory(".png", IconFiles.Png(GameIcon.Draw(WindowIconSize), WindowIconSize, WindowIconSize));
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
