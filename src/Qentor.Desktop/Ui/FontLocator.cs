using System.Diagnostics;
using Qentor.Engine;
using Raylib_cs;

namespace Qentor.Desktop.Ui;

/// <summary>
/// Loads the font the game ships (DejaVu Sans, with the Cyrillic the Russian developer menu needs) for
/// raylib; only where that file is missing or broken is a system font looked up instead.
/// </summary>
internal static class FontLocator
{
    public const int BaseSize = 48;

    /// <summary>The shipped font, beside the executable.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf");

    private static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    };

    /// <summary>The font to draw texts with, or raylib's default; says in the log which one.</summary>
    public static Font Load(string? preferred = null)
    {
        foreach (var path in Candidates(preferred))
        {
            if (!File.Exists(path))
            {
                continue;
            }
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                if (preferred is null && path != ShippedPath)
                {
                    Log.Warning($"Font: {ShippedPath} is missing or unreadable; using {path}.");
                }
                else
                {
                    Log.Info($"Font: {path}");
                }
                return font;
            }
        }
        Log.Warning($"Font: {ShippedPath} is missing and no TTF with Cyrillic was found on the system; using raylib's default font (Russian texts show as '?').");
        return Raylib.GetFontDefault();
    }

    /// <summary>The fonts to try, in order: the one asked for, the shipped one, then the system's.</summary>
    internal static IEnumerable<string> Candidates(string? preferred)
    {
        if (!string.IsNullOrEmpty(preferred))
        {
            yield return preferred;
        }
        yield return ShippedPath;
        var matched = FcMatch();
        if (matched is not null)
        {
            yield return matched;
        }
        foreach (var p in KnownPaths)
        {
            yield return p;
        }
    }

    private static string? FcMatch()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans:lang=ru"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null)
            {
                return null;
            }
            string output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    // ASCII, Latin-1 punctuation and the Russian block.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (int c = 0xA0; c <= 0xFF; c++)
        {
            list.Add(c);
        }
        for (int c = 0x400; c <= 0x45F; c++)
        {
            list.Add(c);
        }
        list.Add(0x2014);
        list.Add(0x2026);
        return list.ToArray();
    }
}
