/*
 * Builds one static interface tree in the engine's global runtime, then times three reads of it.
 * Setup runs before the measurements and leaves the canvas and event system in fields; the
 * benchmarks only read that tree, so their results are comparable. Two of them refill a reused
 * list, while the third goes through the event system.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Qentor.Engine;

namespace Qentor.Bench;

/// <summary>
/// One frame's interface work for a developer menu of 40 rows (background, caption and button each) over a
/// HUD of 30 images: laying the canvas out and hitting it with a pointer, beside the floor of merely
/// gathering the same graphics from the hierarchy without placing them.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class UiLayoutBenchmarks
{
    /// <summary>
    /// Both lists are reused between calls. The tree has 30 + 1 + 40 × 3 = 151 images and labels,
    /// so the graphics fit in 256 slots without regrowth being measured.
    /// </summary>
    private readonly List<UiElement> elements = new(256);
    private readonly List<Graphic> graphics = new(256);
    private Canvas canvas = null!;
    private EventSystem events = null!;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Screen.SetSize(1280, 720);
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        // 1280/1920 and 720/1080 are both 2/3, so width and height ask for the same scale.
        scaler.MatchWidthOrHeight = 0.5f;
        for (int i = 0; i < 30; i++)
        {
            Child(go, $"hud{i}", new Vector2(-900 + i * 60, 500), new Vector2(50, 50)).AddComponent<Image>();
        }
        var menu = Child(go, "menu", Vector2.Zero, new Vector2(600, 1000));
        menu.AddComponent<Image>();
        var content = Child(menu, "content", Vector2.Zero, new Vector2(600, 2400));
        var layout = content.AddComponent<VerticalLayoutGroup>();
        // 40 rows of 56 plus 39 gaps of 4 make 2396, just inside the content's height of 2400.
        layout.Spacing = 4;
        for (int i = 0; i < 40; i++)
        {
            var row = Child(content, $"row{i}", Vector2.Zero, new Vector2(0, 56));
            row.AddComponent<Image>();
            Child(row, "caption", new Vector2(-150, 0), new Vector2(280, 40)).AddComponent<Label>().Text = "Прозрачность меню";
            var button = Child(row, "button", new Vector2(150, 0), new Vector2(200, 44));
            button.AddComponent<Image>();
            button.AddComponent<Button>();
        }
        events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();

    [Benchmark(Baseline = true)]
    public int GatherGraphics()
    {
        graphics.Clear();
        canvas.GameObject.GetComponentsInChildren<Graphic>().ForEach(graphics.Add);
        return graphics.Count;
    }

    [Benchmark]
    public int LayOut()
    {
        // Without clearing, elements would pile up from call to call and the count would grow.
        elements.Clear();
        UiLayout.Collect(canvas, elements);
        return elements.Count;
    }

    /// <summary>
    /// The point is the centre of the 1280x720 screen.
    /// </summary>
    [Benchmark]
    public GameObject? LayOutAndHit() => events.Raycast(new Vector2(640, 360)).GameObject;

    private static GameObject Child(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return go;
    }
}
