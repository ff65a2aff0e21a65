/*
 * Checks how anchors, pivots, offsets, scale and rotation turn into screen rectangles, with
 * expected values worked out by hand. Rectangles are built with the Rect and Box helpers of the
 * base class under a canvas scaled from 1920x1080, and read back as pixels with y going up from
 * the bottom. No frame is run: positions and collected elements are read straight after the
 * properties are set. Tests that need another scale resize the screen first.
 */
using Qentor.Engine;

namespace Qentor.Engine.Tests.UI;

public sealed class LayoutTests : UiTest
{
    // Reference 1920x1080 with match 0.5: 2^((log2(w/1920) + log2(h/1080)) / 2) = sqrt(w*h / (1920*1080)).
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(1280, 720, 0f, 2f / 3f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(1080, 1920, 0f, 0.5625f)]
    [InlineData(1080, 1920, 1f, 1920f / 1080f)]
    [InlineData(3840, 1080, 0.5f, 1.4142135f)]
    public void CanvasScaler_ScaleWithScreenSize_BlendsWidthAndHeightInLogSpace(int w, int h, float match, float expected)
    {
        // The size is passed in, so the screen itself need not change. For 3840x1080 the ratios
        // are 2 and 1, and match 0.5 gives sqrt(2 * 1) = 1.4142; for 1080x1920 they are 0.5625 and
        // 1.7778, whose product is 1.
        var scaler = Canvas.GetComponent<CanvasScaler>()!;
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(w, h), 5);
    }

    // A 400x100 panel pinned 20 units inside the top-left corner, its twin at the top-right, and a bottom bar
    // stretched across the width with 10-unit margins and 100 units high.
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(1080, 1920, 1f)]
    public void ScreenRects_FollowAnchorsPivotsAndScale(int w, int h, float k)
    {
        Screen.SetSize(w, h);
        // Anchor and pivot sit in the same corner, so the position is simply the inset from that
        // corner: 20 right and 20 down.
        var topLeft = Rect(Canvas, "tl", new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -20), new Vector2(400, 100));
        var topRight = Rect(Canvas, "tr", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(400, 100));
        var bar = Rect(Canvas, "bar", new Vector2(0, 0), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero, new Vector2(1, 0));
        // The anchors span the full width at the bottom edge, so these offsets give a width of the
        // canvas less 20 and a height of 110 - 10 = 100.
        bar.OffsetMin = new Vector2(10, 10);
        bar.OffsetMax = new Vector2(-10, 110);

        // The lower edge lies 20 + 100 units below the top. At 1280x720 the scale is 2/3, so y =
        // 720 - 80 = 640 and the width is 266.67 pixels.
        AssertRect(new Rect(20 * k, h - 120 * k, 400 * k, 100 * k), topLeft.GetScreenRect(), "top-left");
        AssertRect(new Rect(w - 420 * k, h - 120 * k, 400 * k, 100 * k), topRight.GetScreenRect(), "top-right");
        AssertRect(new Rect(10 * k, 10 * k, w - 20 * k, 100 * k), bar.GetScreenRect(), "bottom bar");
        // Tightest at 1080 wide: the left panel ends at 420 and the right one starts at 660.
        Assert.False(topLeft.GetScreenRect().Overlaps(topRight.GetScreenRect()), "the two top panels must not overlap");
        // Offsets read back in canvas units, so they are the same at every scale.
        Assert.Equal(new Vector2(10, 10), bar.OffsetMin);
        Assert.Equal(new Vector2(-10, 110), bar.OffsetMax);
    }

    [Fact]
    public void ChildRects_ComposeParentScaleRotationAndPivot()
    {
        var parent = Rect(Canvas, "parent", new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 0), new Vector2(200, 100));
        parent.LocalScale = new Vector3(2, 2, 1);
        // Anchor and pivot are both the top-right corner, so the child's corner coincides with the
        // parent's and the child grows left and down from it.
        var child = Rect(parent, "child", new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(50, 20));
        // Parent centre at (100, 0) in canvas units; its top-right corner is 2 x (100, 50) away.
        AssertRect(new Rect(960 + 100 + 200 - 100, 540 + 100 - 40, 100, 40), child.GetScreenRect(), "child of a scaled parent");

        // Scale is put back to 1 so that the second half tests rotation alone.
        parent.LocalScale = Vector3.One;
        parent.Transform.LocalRotation = QuaternionMath.Euler(new Vector3(0, 0, 90));
        // Turned a quarter counter-clockwise: the parent's top-right corner (100, 50) lands at (-50, 100).
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // Index 2 is the top-right corner, the one pinned to the parent's.
        Assert.Equal(960 + 100 - 50, corners[2].X, 3);
        Assert.Equal(540 + 100, corners[2].Y, 3);
    }

    [Fact]
    public void SetSizeWithCurrentAnchors_AndNativeSize_ChangeOnlyTheSize()
    {
        // The anchors cover the left half of the canvas, 960x1080 units. The size delta is the
        // size beyond that span, so 300x500 needs (-660, -580).
        var stretch = Rect(Canvas, "s", new Vector2(0, 0), new Vector2(0.5f), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        stretch.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        stretch.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 500);
        Assert.Equal(new Vector2(300, 500), stretch.Rect.Size);
        Assert.Equal(new Vector2(300 - 960, 500 - 1080), stretch.SizeDelta);

        var img = Box(Canvas, "icon", Vector2.Zero, new Vector2(10, 10));
        // The sprite is 64 pixels square, and that becomes the size in place of 10x10.
        img.Sprite = SpriteFactory.Circle(64);
        img.SetNativeSize();
        Assert.Equal(new Vector2(64, 64), img.RectTransform.Rect.Size);
    }

    [Fact]
    public void Position_PutsThePivotOnAScreenPoint_UnderAScaledCanvasAndParent()
    {
        Screen.SetSize(1280, 720);
        var parent = Rect(Canvas, "panel", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-50, 50), new Vector2(300, 300));
        parent.LocalScale = new Vector3(2, 2, 1);
        // An off-centre anchor under a scaled parent: the setter has to undo the canvas scale, the
        // parent's position and scale, and the anchor offset to land on the pixel asked for.
        var knob = Rect(parent, "knob", new Vector2(0.25f, 0.75f), new Vector2(0.5f), Vector2.Zero, new Vector2(40, 40));
        knob.Position = new Vector3(100, 200, 0);
        Assert.Equal(100f, knob.Position.X, 3);
        Assert.Equal(200f, knob.Position.Y, 3);
        // With the pivot in the middle, the rectangle's centre must be the same point.
        var r = knob.GetScreenRect();
        Assert.Equal(100f, r.Center.X, 3);
        Assert.Equal(200f, r.Center.Y, 3);
        // 40 units under a 2x parent on a 2/3 canvas: about 53.3 pixels.
        Assert.Equal(40f * 2f * 2f / 3f, r.Width, 3);
    }

    [Fact]
    public void WorldCorners_AreBottomLeftTopLeftTopRightBottomRight()
    {
        // Pivot (0, 0) on the screen centre (960, 540) makes the rectangle grow only right and up,
        // so the four corners differ in a known way.
        var r = Rect(Canvas, "r", new Vector2(0.5f), new Vector2(0, 0), Vector2.Zero, new Vector2(10, 20));
        var c = new Vector3[4];
        r.GetWorldCorners(c);
        Assert.Equal(new[] { new Vector3(960, 540, 0), new Vector3(960, 560, 0), new Vector3(970, 560, 0), new Vector3(970, 540, 0) }, c);
    }

    [Fact]
    public void Layout_MultipliesCanvasGroupAlphaUnlessAGroupIgnoresItsParents()
    {
        var outer = Box(Canvas, "outer", Vector2.Zero, new Vector2(100, 100));
        Add<CanvasGroup>(outer).Alpha = 0.5f;
        var inner = Box(outer, "inner", Vector2.Zero, new Vector2(50, 50));
        Add<CanvasGroup>(inner).Alpha = 0.5f;
        var free = Box(outer, "free", Vector2.Zero, new Vector2(50, 50));
        var g = Add<CanvasGroup>(free);
        g.Alpha = 0.8f;
        // Keeps 0.8 as it is; multiplied by the outer group it would be 0.4. The inner one does
        // get the product, 0.5 * 0.5 = 0.25.
        g.IgnoreParentGroups = true;
        var hidden = Box(outer, "hidden", Vector2.Zero, new Vector2(50, 50));
        hidden.GameObject.SetActive(false);

        var list = new List<UiElement>();
        UiLayout.Collect(Canvas, list);
        // Parents come before their children and siblings in creation order; the inactive element
        // is left out.
        Assert.Equal(new[] { "outer", "inner", "free" }, list.Select(e => e.Graphic.Name));
        Assert.Equal(new[] { 0.5f, 0.25f, 0.8f }, list.Select(e => e.Alpha));
    }

    /// <summary>
    /// Compares within a tolerance, since scales such as 2/3 have no exact float. A NaN in either
    /// rectangle fails too, because comparisons with NaN are false.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual, string what)
    {
        const float eps = 1e-3f;
        Assert.True(MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps
            && MathF.Abs(expected.Width - actual.Width) < eps && MathF.Abs(expected.Height - actual.Height) < eps,
            $"{what}: expected {expected}, got {actual}");
    }
}
