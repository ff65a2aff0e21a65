using Qentor.Engine;

namespace Qentor.Engine.Tests.UI;

/// <summary>Each canvas keeps its own laid-out elements, so canvases coming and going cost the others nothing.</summary>
public sealed class CanvasListTests : UiTest
{
    [Fact]
    public void PlatesShowingOneByOneBeforeABigCanvas_KeepHitsRight_AndGrowNoListForTheBigOne()
    {
        for (int i = 0; i < 100; i++)
        {
            Box(Canvas, "cell " + i, new Vector2(-500 + 10 * i, 0), new Vector2(8, 8));
        }
        // Name plates sort before the big canvas, so each one shown moves the big one down the draw order.
        var plates = new List<Canvas>();
        for (int i = 0; i < 20; i++)
        {
            var plate = MakeCanvas("Plate " + i, -1);
            Box(plate, "plate " + i, new Vector2(-475 + 50 * i, 300), new Vector2(40, 40));
            plates.Add(plate);
        }
        Frame();
        foreach (var p in plates)
        {
            p.GameObject.SetActive(false);
        }
        Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var p in plates)
        {
            p.GameObject.SetActive(true);
            Frame();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Lists handed out by draw position gave the big canvas a list grown only for a plate at every step (kilobytes each).
        Assert.True(bytes < 1024, $"showing 20 plates one a frame allocated {bytes} bytes");
        Assert.Equal("plate 10", Events.Raycast(At(25, 300)).GameObject?.Name);
        Assert.Equal("cell 50", Events.Raycast(At(0, 0)).GameObject?.Name);
    }
}
