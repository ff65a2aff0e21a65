using Qentor.Engine;

namespace Qentor.Engine.Tests.UI;

/// <summary>A 400x300 scroll view, clipped, holding ten 50-unit buttons stacked with 10 units between them and 5 of padding (600 tall).</summary>
public sealed class ScrollListTests : UiTest
{
    private readonly ScrollRect scroll;
    private readonly RectTransform content;
    private readonly VerticalLayoutGroup layout;
    private readonly List<int> clicks = new();

    public ScrollListTests()
    {
        var viewport = Box(Canvas, "viewport", Vector2.Zero, new Vector2(400, 300));
        Add<RectMask2D>(viewport);
        scroll = Add<ScrollRect>(viewport);
        content = Rect(viewport, "content", new Vector2(0, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero, new Vector2(1, 1));
        layout = Add<VerticalLayoutGroup>(content);
        layout.Padding = new RectOffset(5, 5, 5, 5);
        layout.Spacing = 10;
        layout.FitHeightToContent = true;
        scroll.Content = content;
        for (int i = 0; i < 10; i++)
        {
            var b = Box(content, $"item{i}", Vector2.Zero, new Vector2(0, 50));
            int index = i;
            Add<Button>(b).OnClick.AddListener(() => clicks.Add(index));
        }
        Frame();
    }

    // Item i's centre, in canvas units, while the content is scrolled by `offset`: the viewport's top is at y 150.
    private static Vector2 ItemCentre(int i, float offset) => At(0, 150 - 5 - 25 - i * 60 + offset);

    [Fact]
    public void Layout_StacksChildrenFromTheTop_AndFitsTheContentHeight()
    {
        Assert.Equal(600f, layout.ContentHeight);
        Assert.Equal(600f, content.Rect.Height);
        var r = content.Transform.GetChild(2).GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(new Rect(960 - 195, 540 + 150 - 5 - 120 - 50, 390, 50), r);
        Assert.Equal(300f, scroll.ScrollRange);
    }

    [Fact]
    public void ClippedItems_AreNotHit_UntilScrolledIntoView()
    {
        // Item 5 lies wholly below the viewport.
        Assert.Null(Events.Raycast(ItemCentre(5, 0)).GameObject);
        Assert.Equal("item4", Events.Raycast(ItemCentre(4, 0)).GameObject?.Name);
        // Scrolled by 20, item 5 spans -135..-185: its part above -150 is hit, the part below is clipped away.
        scroll.VerticalNormalizedPosition = 1f - 20f / 300f;
        Assert.Equal("item5", Events.Raycast(At(0, -140)).GameObject?.Name);
        Assert.Null(Events.Raycast(At(0, -160)).GameObject);
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(300f, content.AnchoredPosition.Y);
        Assert.Equal("item9", Events.Raycast(ItemCentre(9, 300)).GameObject?.Name);
        Assert.Null(Events.Raycast(ItemCentre(0, 300)).GameObject);
        Assert.Equal("viewport", Events.Raycast(At(0, 150 - 5 - 60 * 5 - 55 + 300)).GameObject?.Name);
    }

    [Fact]
    public void DragOnAnItem_ScrollsWithThePointer_ClampedToTheRange_AndDoesNotClick()
    {
        Pointers.Touch(0, ItemCentre(1, 0));
        Frame();
        Pointers.Touch(0, ItemCentre(1, 0) + new Vector2(0, 30));
        Frame();
        Pointers.Touch(0, ItemCentre(1, 0) + new Vector2(0, 120));
        Frame();
        Pointers.Lift(0);
        Frame();
        // The drag begins at the threshold crossing (30 above the press), so the content follows the 90 after it.
        Assert.Equal(90f, content.AnchoredPosition.Y, 3);
        Assert.Empty(clicks);

        Tap(ItemCentre(3, 90));
        Assert.Equal(new[] { 3 }, clicks);

        Pointers.MoveMouse(At(0, 0));
        Pointers.Scroll(new Vector2(0, -20));
        Frame();
        Assert.Equal(300f, content.AnchoredPosition.Y);
        Pointers.Scroll(new Vector2(0, 3));
        Frame();
        Assert.Equal(180f, content.AnchoredPosition.Y);
    }
}
