using System.CommandLine;
using Qentor.Engine;
using Raylib_cs;

namespace Qentor.Desktop.Shipping;

/// <summary>
/// <c>qentor icon --out DIR</c> (hidden, for developers): writes the game's icon as qentor.png
/// (256 px) and qentor.ico (16 to 256 px). Their committed copies live in src/Qentor.Desktop/icon/;
/// the window draws its own from the same code.
/// </summary>
internal static class IconCommand
{
    public const string PngName = "qentor.png";
    public const string IcoName = "qentor.ico";
    public const int PngSize = 256;

    /// <summary>The size the window asks the desktop to show (it scales it for the task bar).</summary>
    public const int WindowIconSize = 64;

    public static Command Build()
    {
        var output = new Option<string>("--out") { Description = "Folder to write qentor.png and qentor.ico into.", Required = true };
        var command = new Command("icon", "Write the game's icon as a PNG and a Windows .ico.") { output };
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

    public static IReadOnlyList<string> Write(string folder)
    {
        string png = Path.Combine(folder, PngName);
        string ico = Path.Combine(folder, IcoName);
        byte[] pngBytes = IconFiles.Png(GameIcon.Draw(PngSize), PngSize, PngSize);
        byte[] icoBytes = IconFiles.Ico(GameIcon.IcoSizes.Select(s => (s, IconFiles.Png(GameIcon.Draw(s), s, s))).ToList());
        CommandFileException.Guard("--out", folder, () =>
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(png, pngBytes);
            File.WriteAllBytes(ico, icoBytes);
        });
        return new[] { png, ico };
    }

    /// <summary>Sets the icon on the open window.</summary>
    public static void ApplyToWindow()
    {
        var image = Raylib.LoadImageFromMemory(".png", IconFiles.Png(GameIcon.Draw(WindowIconSize), WindowIconSize, WindowIconSize));
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
