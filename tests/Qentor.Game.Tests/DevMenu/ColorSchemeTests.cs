/*
 * Checks how colour schemes reach their targets: through the colour widget, which applies a
 * preset, edits it and reverts, and by calling Apply directly. ViewOf registers a storage holding
 * the given schemes, builds a page on it and returns the widget's view. The storage and Resources
 * are static, so both are emptied around each test.
 */
using ColorSchemeEditor;
using DevMenu;
using Qentor.Engine;

namespace Qentor.Game.Tests.DevMenu;

public sealed class ColorSchemeTests : DevMenuTest
{
    public ColorSchemeTests()
    {
        ColorSchemeStorage.Unload();
        Resources.Clear();
        // Must come after the clear, which drops what the base constructor registered, the canvas
        // template among it.
        DevCanvasTemplate.Register();
    }

    public override void Dispose()
    {
        ColorSchemeStorage.Unload();
        // Drop the storages registered here; the game's content registers itself again when needed.
        Resources.Clear();
        base.Dispose();
    }

    private static ColorSchemePreset Preset(string alias, params Color[] colors) => new(colors.Length) { PresetAlias = alias, Colors = colors };

    /// <summary>
    /// Registers the storage under its type name before the page is built, because a view that
    /// finds no storage switches itself off. One frame runs before the view is handed back.
    /// </summary>
    private UIColorSchemesWidget ViewOf(params ColorScheme[] schemes)
    {
        var storage = new ColorSchemeStorage { Name = nameof(ColorSchemeStorage) };
        storage.schemes.AddRange(schemes);
        Resources.Register(nameof(ColorSchemeStorage), storage);
        var page = new BaseDevContent().AddColorSchemeWidget(null);
        DevMenuManager.Initialize(page);
        Canvas.ChangeDevMenuVisibility(true);
        Runtime.Tick();
        return View<UIColorSchemesWidget>(page.Widgets[1]);
    }

    [Fact]
    public void LineScheme_ListsStartAndEndColours_ShowsTheGradient_AndAppliesTheFirstPreset()
    {
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        var scheme = new ColorScheme("Line", 3) { schemeType = SchemeType.LineRenderer, target = line };
        var warm = Preset("Warm", Color.Red, Color.Yellow);
        // The gradient is written after the colours, so it decides the line's look.
        warm.Gradient = Gradient.FromColors(Color.Red, Color.Yellow);
        scheme.Presets.Add(warm);
        var view = ViewOf(scheme);
        Assert.Contains(LogLines.Lines, l => l.Message.Contains("add scheme with 3"));

        Assert.Equal(["StartColor", "EndColor"], view.propertiesList!.Options.Select(o => o.Text));
        Assert.True(view.propertiesList.GameObject.ActiveSelf);
        // A single preset leaves nothing to choose, so its list is hidden, while the two colours
        // of a line still need the property list.
        Assert.False(view.presetsList!.GameObject.ActiveSelf);
        Assert.True(view.gradientImage!.GameObject.ActiveSelf);
        // Nothing was clicked: building the view is enough to apply the first preset.
        Assert.Equal((Color.Red, Color.Yellow), (line.StartColor, line.EndColor));
    }

    [Fact]
    public void SchemeWithoutPresets_HidesPresetAndPropertyLists()
    {
        var view = ViewOf(new ColorScheme("Empty", 0) { schemeType = SchemeType.UiImage });
        Assert.False(view.presetsList!.GameObject.ActiveSelf);
        Assert.False(view.propertiesList!.GameObject.ActiveSelf);
        Assert.Null(view.CurrentPreset);
    }

    [Fact]
    public void MaterialScheme_ShowsTheAdaptersPropertiesInOrder_AndWritesThem()
    {
        var material = new Material(Shader.Standard);
        // The names are listed out of order on purpose. Preset colours are matched to them by
        // position, so Red goes to _Color2 and Blue to _Color1.
        var adapter = new MaterialSchemeAdapter { shaderProperties = ["_Color2", "_Color1"] };
        var scheme = new ColorScheme("Mat", 1) { target = material, schemeAdapter = adapter };
        scheme.Presets.Add(Preset("A", Color.Red, Color.Blue));
        scheme.Presets.Add(Preset("B", Color.Green, Color.White));
        var view = ViewOf(scheme);

        // The scheme was created without setting schemeType, yet it reports Material.
        Assert.Equal(SchemeType.Material, scheme.SchemeType);
        Assert.True(scheme.IsNeedDrawSchemeAdapter);
        Assert.Equal(["_Color2", "_Color1"], view.propertiesList!.Options.Select(o => o.Text));
        Assert.True(view.presetsList!.GameObject.ActiveSelf);
        Assert.Equal((Color.Red, Color.Blue), (material.GetColor("_Color2"), material.GetColor("_Color1")));
    }

    [Fact]
    public void EditingThenRevert_RestoresTheTargetsOriginalColour_AndThePresetKeepsTheEdit()
    {
        var image = new GameObject("Img").AddComponent<Image>();
        // Gray is the colour to come back to. It is set before the view is built, since building
        // overwrites it with the preset's Red.
        image.Color = Color.Gray;
        var reported = new List<(Color, int)>();
        var scheme = new ColorScheme("Img", 7) { schemeType = SchemeType.UiImage, target = image };
        scheme.Presets.Add(Preset("One", Color.Red));
        var view = ViewOf(scheme);
        Assert.Equal(Color.Red, image.Color);

        // An edit writes to the target and to the current preset alike. Revert restores only the
        // target, so choosing preset 0 again brings back Green and not the Red it started with.
        view.OnColorChanged(Color.Green);
        Assert.Equal(Color.Green, image.Color);
        view.Revert();
        Assert.Equal(Color.Gray, image.Color);
        view.ChangePreset(0);
        Assert.Equal(Color.Green, image.Color);
    }

    [Fact]
    public void MarkedTargets_AreAllRecoloured_WhenTheSchemeHasATargetId()
    {
        var a = new GameObject("A").AddComponent<Image>();
        var b = new GameObject("B").AddComponent<Image>();
        var other = new GameObject("C").AddComponent<Image>();
        // Two images share id 5 and the third has id 6, so a scheme with targetId 5 must reach b,
        // which is not its own target, and leave C at its default white.
        foreach (var (img, id) in new[] { (a, 5), (b, 5), (other, 6) })
        {
            var marker = img.GameObject.AddComponent<ColorSchemeTargetMarker>();
            marker.target = img;
            marker.id = id;
        }
        var scheme = new ColorScheme("Marked", 0) { schemeType = SchemeType.UiImage, target = a, targetId = 5 };
        scheme.Apply(Preset("x", Color.Blue));
        Assert.Equal((Color.Blue, Color.Blue, Color.White), (a.Color, b.Color, other.Color));
    }

    [Fact]
    public void NoStorage_WarnsAndTheViewSwitchesItselfOff()
    {
        // The constructor unloaded the storage and cleared Resources, so this confirms that the
        // widget really starts with none.
        Assert.False(ColorSchemeStorage.DoesInstanceExist);
        var page = new BaseDevContent().AddColorSchemeWidget(null);
        DevMenuManager.Initialize(page);
        Assert.False(page.Widgets[1].InstantiatedWidget!.ActiveSelf);
        Assert.Contains(LogLines.Lines, l => l.Message.Contains("No instance of ColorSchemeStorage found, using default values"));
    }

    [Fact]
    public void GradientStrip_SamplesColumnIAtIOverWidth()
    {
        var strip = ShaderUtils.GenerateTextureFromGradient(Gradient.FromColors(Color.Black, Color.White), 256, 8);
        Assert.Equal((256, 8, TextureWrapMode.Clamp, 8), (strip.Width, strip.Height, strip.WrapMode, strip.AnisoLevel));
        // Column i reads the gradient at i / 256, so the last column sits at 255/256, about 0.996,
        // and column 0 at exactly 0. The row plays no part, which the last check shows with rows 0
        // and 7.
        Assert.Equal(255f / 256f, strip.GetPixel(255, 0).R, 2);
        Assert.Equal(0f, strip.GetPixel(0, 7).R, 3);
        Assert.Equal(strip.GetPixel(128, 0), strip.GetPixel(128, 7));
    }
}
