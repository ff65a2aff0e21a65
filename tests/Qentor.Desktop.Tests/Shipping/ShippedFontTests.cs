using Qentor.Desktop.Ui;
using Qentor.Desktop.Window;
using Raylib_cs;

namespace Qentor.Desktop.Tests.Shipping;

/// <summary>The texts' font comes with the build, and draws the Russian developer menu's letters.</summary>
public sealed class ShippedFontTests
{
    [Fact]
    public void ShippedFont_IsInTheBuild_AndTriedBeforeAnySystemFont()
    {
        Assert.True(File.Exists(FontLocator.ShippedPath), FontLocator.ShippedPath);
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(FontLocator.ShippedPath)!, "DejaVuSans-LICENSE.txt")));
        Assert.Equal(FontLocator.ShippedPath, FontLocator.Candidates(null).First());
    }

    [DisplayFact]
    public void ShippedFont_HasGlyphsForLatinAndCyrillic()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        WindowHost.InitWindow(320, 200, "Qentor font test");
        try
        {
            var font = FontLocator.Load(FontLocator.ShippedPath);
            int missing = Raylib.GetGlyphIndex(font, '?');
            // A letter the font lacks draws as '?': raylib gives that glyph's index for it.
            foreach (char c in "AzЖщЁё")
            {
                Assert.True(Raylib.GetGlyphIndex(font, c) != missing, $"'{c}' has no glyph");
            }
            Raylib.UnloadFont(font);
        }
        finally
        {
            WindowHost.CloseWindow();
        }
    }
}
