using Qentor.Engine;

namespace Qentor.Engine.Tests.UI;

/// <summary>A screen-space canvas scaled from 1920x1080 (match 0.5), an event system fed by scripted pointers, and builders for widgets.</summary>
public abstract class UiTest : RuntimeTest
{
    protected UiTest()
    {
        Screen.SetSize(1920, 1080);
        Canvas = MakeCanvas("Canvas", 0);
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        es.PointerSource = Pointers;
        es.TextInput = Keyboard;
        Events = es;
    }

    protected Canvas Canvas { get; }

    protected EventSystem Events { get; }

    protected ScriptedPointers Pointers { get; } = new();

    protected ScriptedTextInput Keyboard { get; } = new();

    public override void Dispose()
    {
        Screen.SetSize(1280, 720);
        base.Dispose();
    }

    protected static Canvas MakeCanvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>An object with a rectangle under a parent: anchored at one point unless <paramref name="anchorMax"/> is given.</summary>
    protected static RectTransform Rect(Component parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Vector2? anchorMax = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchorMax ?? anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A centred image of the given size at a canvas-space offset from the parent's centre.</summary>
    protected static Image Box(Component parent, string name, Vector2 position, Vector2 size)
        => Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), position, size).GameObject.AddComponent<Image>();

    protected static T Add<T>(Component on) where T : Component, new() => on.GameObject.AddComponent<T>();

    /// <summary>Screen point of a canvas point for the 1920x1080 reference screen (canvas origin at the centre).</summary>
    protected static Vector2 At(float x, float y) => new(960 + x, 540 + y);

    protected void Frame() => Runtime.Tick();

    protected void Tap(Vector2 screen, int finger = 0)
    {
        Pointers.Touch(finger, screen);
        Frame();
        Pointers.Lift(finger);
        Frame();
    }
}

/// <summary>Writes every pointer event it receives into a shared log as "name:event".</summary>
public sealed class EventRecorder : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Log { get; set; } = new();

    public void OnPointerDown(PointerEventData e) => Log.Add($"{Name}:down");

    public void OnPointerUp(PointerEventData e) => Log.Add($"{Name}:up");

    public void OnPointerClick(PointerEventData e) => Log.Add($"{Name}:click");

    public void OnPointerEnter(PointerEventData e) => Log.Add($"{Name}:enter");

    public void OnPointerExit(PointerEventData e) => Log.Add($"{Name}:exit");

    public void OnBeginDrag(PointerEventData e) => Log.Add($"{Name}:begindrag");

    public void OnDrag(PointerEventData e) => Log.Add($"{Name}:drag");

    public void OnEndDrag(PointerEventData e) => Log.Add($"{Name}:enddrag");
}
