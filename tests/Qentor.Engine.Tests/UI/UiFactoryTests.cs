/*
 * Checks the factory's placement helpers against hand-computed screen rectangles, and the panels
 * and labels it adds to them. Each test first calls Screen, which sets a 1000x500 screen and
 * returns a bare canvas to build under. That canvas has no scaler, so one unit is one pixel and
 * the numbers can be read directly.
 */
namespace Qentor.Engine.Tests.UI;

public sealed class UiFactoryTests : RuntimeTest
{
    /// <summary>
    /// The rectangles in Placements are worked out for this size and must change with it.
    /// </summary>
    private const int Width = 1000;
    private const int Height = 500;

    private static Transform Screen()
    {
        // Qualified in full because the method's own name hides the class here.
        Qentor.Engine.Screen.SetSize(Width, Height);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        return canvas.Transform;
    }

    /// <summary>
    /// The text is also the key of the switch in the test. A key without its own arm falls through
    /// to the last one, the span.
    /// </summary>
    public static TheoryData<string, Rect> Placements => new()
    {
        // Screen rectangles worked out by hand on a 1000 x 500 screen, y up from the bottom.
        { "rect from the top right corner", Rect.MinMaxRect(890f, 430f, 990f, 480f) },
        { "rect with its pivot at its centre", Rect.MinMaxRect(40f, 40f, 60f, 60f) },
        { "fill inset", Rect.MinMaxRect(10f, 20f, 970f, 460f) },
        { "span across the top", Rect.MinMaxRect(0f, 440f, 1000f, 500f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Placement_PutsTheElementWhereItsArgumentsSay(string placement, Rect expected)
    {
        var parent = Screen();
        // From the top right: the right edge is 1000 - 10 = 990 and the top 500 - 20 = 480, and
        // the 100x50 size reaches back to (890, 430). The fill takes its first inset from the
        // bottom left and its second from the top right: 1000 - 30 = 970, 500 - 40 = 460.
        var rt = placement switch
        {
            "rect from the top right corner" => UiFactory.Rect(parent, "e", Vector2.One, new Vector2(-10f, -20f), new Vector2(100f, 50f)),
            "rect with its pivot at its centre" => UiFactory.Rect(parent, "e", Vector2.Zero, new Vector2(50f, 50f), new Vector2(20f, 20f), pivot: new Vector2(0.5f, 0.5f)),
            "fill inset" => UiFactory.Fill(parent, "e", new Vector2(10f, 20f), new Vector2(30f, 40f)),
            _ => UiFactory.Span(parent, "e", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -60f), Vector2.Zero),
        };
        var r = rt.GetScreenRect();
        // Rounded so that float error in the layout does not break the exact comparison.
        Assert.Equal((expected.XMin, expected.YMin, expected.XMax, expected.YMax), (MathF.Round(r.XMin, 3), MathF.Round(r.YMin, 3), MathF.Round(r.XMax, 3), MathF.Round(r.YMax, 3)));
    }

    [Fact]
    public void Panels_OfOneSizeAndRadius_ShareTheirSprite_AndLabelsWrapUnlessAsked()
    {
        var parent = Screen();
        // Anchor and colour differ between "a" and "b", so neither may be part of what decides
        // sharing; "c" is one unit taller and needs its own sprite.
        var a = UiFactory.Rect(parent, "a", Vector2.Zero, Vector2.Zero, new Vector2(200f, 80f)).AddPanel(Color.White, 12f);
        var b = UiFactory.Rect(parent, "b", Vector2.One, Vector2.Zero, new Vector2(200f, 80f)).AddPanel(Color.Black, 12f);
        var c = UiFactory.Rect(parent, "c", Vector2.One, Vector2.Zero, new Vector2(200f, 81f)).AddPanel(Color.Black, 12f);
        Assert.Same(a.Sprite, b.Sprite);
        Assert.NotSame(a.Sprite, c.Sprite);
        // The texture is made at the panel's size, one texel per unit.
        Assert.Equal((200, 80), (a.Sprite!.Texture!.Width, a.Sprite.Texture.Height));

        var wrapped = UiFactory.Fill(parent, "w").AddLabel("text", 20f, Color.White);
        var runOn = UiFactory.Fill(parent, "r").AddLabel("text", 20f, Color.White, wrap: false);
        Assert.Equal((HorizontalWrapMode.Wrap, HorizontalWrapMode.Overflow), (wrapped.HorizontalOverflow, runOn.HorizontalOverflow));
    }
}
