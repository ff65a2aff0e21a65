using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Qentor.Desktop.Shipping;

/// <summary>The window's last screen after a crash: what happened and where the report is, until the player leaves.</summary>
internal static class CrashScreen
{
    /// <summary>The longest the screen waits for the player; an unattended window still ends.</summary>
    public const double MaxSeconds = 600;

    private static readonly Color Background = new(24, 26, 32, 255);
    private static readonly Color Accent = new(235, 87, 87, 255);
    private static readonly Color Body = new(220, 224, 232, 255);
    private static readonly Color Hint = new(150, 156, 170, 255);

    /// <summary>Draws the screen until a key, a click, the close button or <see cref="MaxSeconds"/>.</summary>
    public static void Show(Font font, string? reportPath)
    {
        if (!Raylib.IsWindowReady())
        {
            return;
        }
        // The fault may have struck in the middle of a pass: leave any texture, 3D or clipped mode first.
        Raylib.EndScissorMode();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        Raylib.EndDrawing();
        Raylib.EnableCursor();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowTitle(BuildInfo.WindowTitle + " - crashed");
        var shown = System.Diagnostics.Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose() && shown.Elapsed.TotalSeconds < MaxSeconds)
        {
            Raylib.BeginDrawing();
            Draw(font, reportPath);
            Raylib.EndDrawing();
            // Input counts only after a moment, so a key held when the fault struck does not close the screen unread.
            bool left = Raylib.GetKeyPressed() != 0 | Raylib.IsMouseButtonPressed(MouseButton.Left);
            if (left && shown.Elapsed.TotalSeconds > 0.5)
            {
                break;
            }
            Thread.Sleep(30);
        }
    }

    private static void Draw(Font font, string? reportPath)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.ClearBackground(Background);
        float unit = Math.Clamp(Math.Min(w, h) / 720f, 0.5f, 2f);
        float x = Math.Max(24f, w * 0.08f);
        float y = h * 0.28f;
        Raylib.DrawRectangle((int)(x - 16 * unit), (int)y, (int)(6 * unit), (int)(150 * unit), Accent);
        Text(font, "Qentor stopped because of an error.", x, y, 44 * unit, Color.White);
        y += 64 * unit;
        Text(font, reportPath is null ? "No crash report could be written (see standard error)." : "A crash report was written to:", x, y, 26 * unit, Body);
        y += 38 * unit;
        if (reportPath is not null)
        {
            Text(font, Fit(font, reportPath, w - x - 24, 24 * unit), x, y, 24 * unit, Accent);
            y += 48 * unit;
            Text(font, "Please attach it, with qentor.log beside it, to your bug report.", x, y, 24 * unit, Body);
            y += 36 * unit;
        }
        Text(font, "Press any key or close the window to quit.", x, y + 24 * unit, 22 * unit, Hint);
    }

    private static void Text(Font font, string text, float x, float y, float size, Color color)
        => Raylib.DrawTextEx(font, text, new Vector2(x, y), size, 1f, color);

    // A long path loses its middle rather than running off the window.
    private static string Fit(Font font, string text, float width, float size)
    {
        if (Raylib.MeasureTextEx(font, text, size, 1f).X <= width)
        {
            return text;
        }
        for (int keep = text.Length - 4; keep > 8; keep -= 2)
        {
            string shorter = text[..(keep / 3)] + "..." + text[^(keep - keep / 3)..];
            if (Raylib.MeasureTextEx(font, shorter, size, 1f).X <= width)
            {
                return shorter;
            }
        }
        return text;
    }
}
