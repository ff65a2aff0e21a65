namespace Qentor.Engine;

/// <summary>
/// Routes pointers to interface objects. Once per frame, in the runtime's interface-events phase (right
/// after the input phase, so the input back end has already polled), it reads every pointer from <see cref="PointerSource"/>, finds the topmost
/// raycast-target graphic under each one (screen-space canvases by sorting order, then world-space ones;
/// within a canvas the last drawn first; canvas groups that do not block raycasts and inactive objects are
/// passed over) and sends, to the nearest object up the hierarchy that handles them: enter and exit, down,
/// up (to the object that took the down), click (down and up on the same handler), and begin-drag, drag,
/// end-drag once a pressed pointer moves past <see cref="PixelDragThreshold"/>, and scroll for the mouse wheel. A drag that starts on a
/// handler other than the press target sends that target its up and cancels the click. Handlers run in the
/// input phase, before any <c>Update</c> of the frame. Only <see cref="Current"/> (the last enabled) processes.
/// </summary>
public sealed class EventSystem : Behaviour
{
    public const int MouseId = -1;
    public const int RightMouseId = -2;
    public const int MiddleMouseId = -3;

    private const float DoubleClickSeconds = 0.3f;

    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly List<PointerState> states = new();
    private readonly List<int> seen = new();
    private readonly List<int> gone = new();
    private readonly List<Canvas> canvases = new();
    private readonly List<List<UiElement>> elements = new();
    private readonly List<GameObject> hoverScratch = new();
    private readonly Stack<List<Component>> snapshots = new();
    private GameObject? selected;
    private int processedFrame = -1;

    /// <summary>The event system that processes pointers, or null.</summary>
    public static EventSystem? Current
    {
        get => Runtime.State.InterfaceEvents.Current;
        private set => Runtime.State.InterfaceEvents.Current = value;
    }

    /// <summary>The source every event system reads when its own <see cref="PointerSource"/> is not set; the desktop's input back end sets it.</summary>
    public static IPointerSource? DefaultPointerSource { get; set; }

    /// <summary>The text source for focused input fields when <see cref="TextInput"/> is not set.</summary>
    public static ITextInputSource? DefaultTextInput { get; set; }

    public IPointerSource? PointerSource { get; set; }

    public ITextInputSource? TextInput { get; set; }

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float PixelDragThreshold { get; set; } = 10f;

    /// <summary>The focused object (an input field while it is edited), or null.</summary>
    public GameObject? CurrentSelectedGameObject => selected ? selected : null;

    /// <summary>
    /// True while an input field of <see cref="Current"/> is being edited: it takes what is typed, so
    /// <see cref="Input"/> reports no keyboard key to the game and hosts leave their own keys alone.
    /// </summary>
    public static bool KeyboardTaken => Current is { } es && es.CurrentSelectedGameObject?.GetComponent<InputField>() is { IsFocused: true };

    /// <summary>True when the pointer with this id was over an interface object at the last processing (the mouse by default).</summary>
    public bool IsPointerOverGameObject(int pointerId = MouseId)
        => pointers.TryGetValue(pointerId, out var p) && p.PointerCurrentRaycast.GameObject is { } go && go;

    /// <summary>The pointer's data as of the last processing, or null if it is not known.</summary>
    public PointerEventData? GetPointerEventData(int pointerId) => pointers.TryGetValue(pointerId, out var p) ? p : null;

    /// <summary>Changes the selection, sending deselect to the old object and select to the new one.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (go == selected)
        {
            return;
        }
        var old = selected;
        selected = go;
        var data = new BaseEventData(this);
        if (old)
        {
            Execute(old!, data, static (IDeselectHandler h, BaseEventData d) => h.OnDeselect(d));
        }
        if (go)
        {
            Execute(go!, data, static (ISelectHandler h, BaseEventData d) => h.OnSelect(d));
        }
    }

    /// <summary>The topmost raycast target under a screen point, with this frame's layout.</summary>
    public RaycastResult Raycast(Vector2 screen)
    {
        Layout();
        return Hit(screen);
    }

    /// <summary>
    /// Reads the pointers and sends their events. Called from the interface-events phase; calling it again in the same
    /// frame does nothing, so a back end may also call it right after polling.
    /// </summary>
    public void Process()
    {
        if (processedFrame == Time.FrameCount || IsDestroyed)
        {
            return;
        }
        processedFrame = Time.FrameCount;
        var source = PointerSource ?? DefaultPointerSource;
        states.Clear();
        source?.GetPointers(states);
        Layout();

        seen.Clear();
        foreach (var s in states)
        {
            seen.Add(s.PointerId);
            ProcessPointer(s);
        }
        // Lifted pointers go to a kept list before removal, so no copy of the map is made each frame.
        gone.Clear();
        foreach (var id in pointers.Keys)
        {
            if (!seen.Contains(id))
            {
                gone.Add(id);
            }
        }
        foreach (var id in gone)
        {
            var data = pointers[id];
            if (data.IsDown)
            {
                Release(data);
            }
            HoverTo(data, null);
            pointers.Remove(id);
        }
        ProcessText();
    }

    private void ProcessPointer(PointerState s)
    {
        bool isNew = !pointers.TryGetValue(s.PointerId, out var data);
        if (isNew)
        {
            data = new PointerEventData(this, s.PointerId) { Position = s.Position };
            pointers[s.PointerId] = data;
        }
        data!.Reset();
        data.Delta = s.Position - data.Position;
        data.Position = s.Position;
        var hit = Hit(s.Position);
        data.PointerCurrentRaycast = hit;
        bool hovers = s.PointerId == MouseId || s.PointerId >= 0;

        if (s.Down && !data.IsDown)
        {
            if (hovers)
            {
                HoverTo(data, hit.GameObject);
            }
            Press(data, hit);
        }
        else if (hovers && (s.Down || s.PointerId == MouseId))
        {
            HoverTo(data, hit.GameObject);
        }
        if (s.Down)
        {
            Drag(data);
        }
        if (!s.Down && data.IsDown)
        {
            Release(data);
        }
        data.ScrollDelta = s.ScrollDelta;
        if (s.ScrollDelta != Vector2.Zero)
        {
            ExecuteHierarchy(hit.GameObject, data, static (IScrollHandler h, PointerEventData d) => h.OnScroll(d));
        }
        if (!s.Down && s.PointerId >= 0)
        {
            // A lifted finger is no longer over anything.
            HoverTo(data, null);
        }
    }

    private void Press(PointerEventData data, RaycastResult hit)
    {
        data.IsDown = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.Delta = Vector2.Zero;
        var go = hit.GameObject;
        if (data.Button == InputButton.Left)
        {
            SetSelectedGameObject(GetEventHandler<ISelectHandler>(go));
        }
        var pressed = ExecuteHierarchy(go, data, static (IPointerDownHandler h, PointerEventData d) => h.OnPointerDown(d)) ?? GetEventHandler<IPointerClickHandler>(go);
        float now = Time.UnscaledTime;
        if (pressed is not null && pressed == data.PointerPress && now - data.ClickTime < DoubleClickSeconds)
        {
            data.ClickCount++;
        }
        else
        {
            data.ClickCount = 1;
        }
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = go;
        data.PointerDrag = GetEventHandler<IDragHandler>(go);
        if (data.PointerDrag is { } drag)
        {
            Execute(drag, data, static (IInitializePotentialDragHandler h, PointerEventData d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is not { } drag || !drag || data.Delta == Vector2.Zero)
        {
            return;
        }
        if (!data.Dragging && (!data.UseDragThreshold || (data.Position - data.PressPosition).LengthSquared() >= PixelDragThreshold * PixelDragThreshold))
        {
            Execute(drag, data, static (IBeginDragHandler h, PointerEventData d) => h.OnBeginDrag(d));
            data.Dragging = true;
        }
        if (!data.Dragging)
        {
            return;
        }
        if (data.PointerPress is { } press && press != drag)
        {
            Execute(press, data, static (IPointerUpHandler h, PointerEventData d) => h.OnPointerUp(d));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        Execute(drag, data, static (IDragHandler h, PointerEventData d) => h.OnDrag(d));
    }

    private void Release(PointerEventData data)
    {
        data.IsDown = false;
        var press = data.PointerPress;
        if (press is not null && press)
        {
            Execute(press, data, static (IPointerUpHandler h, PointerEventData d) => h.OnPointerUp(d));
            var clickHandler = GetEventHandler<IPointerClickHandler>(data.PointerCurrentRaycast.GameObject);
            if (data.EligibleForClick && clickHandler == press)
            {
                Execute(press, data, static (IPointerClickHandler h, PointerEventData d) => h.OnPointerClick(d));
            }
        }
        if (data.Dragging && data.PointerDrag is { } drag && drag)
        {
            Execute(drag, data, static (IEndDragHandler h, PointerEventData d) => h.OnEndDrag(d));
        }
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = false;
    }

    // Exit goes to every object the pointer was over and no longer is (deepest first), enter to the new ones (outermost first).
    private void HoverTo(PointerEventData data, GameObject? target)
    {
        if (target == data.PointerEnter && (target is not null || data.Hovered.Count == 0))
        {
            return;
        }
        hoverScratch.Clear();
        for (Transform? t = target?.Transform; t is not null; t = t.Parent)
        {
            hoverScratch.Add(t.GameObject);
        }
        var old = data.Hovered.ToArray();
        data.PointerEnter = target;
        foreach (var go in old)
        {
            if (!hoverScratch.Contains(go))
            {
                data.Hovered.Remove(go);
                if (go)
                {
                    Execute(go, data, static (IPointerExitHandler h, PointerEventData d) => h.OnPointerExit(d));
                }
            }
        }
        for (int i = hoverScratch.Count - 1; i >= 0; i--)
        {
            var go = hoverScratch[i];
            if (!data.Hovered.Contains(go))
            {
                data.Hovered.Insert(0, go);
                Execute(go, data, static (IPointerEnterHandler h, PointerEventData d) => h.OnPointerEnter(d));
            }
        }
    }

    // The text source is drained every frame, so keys typed while nothing is focused never reach a field later.
    private void ProcessText()
    {
        var source = TextInput ?? DefaultTextInput;
        if (source is null)
        {
            return;
        }
        source.ReadText(out var typed, out var keys);
        if (selected is { } go && go && go.GetComponent<InputField>() is { IsFocused: true } field)
        {
            field.ProcessTyping(typed, keys);
        }
    }

    private void Layout()
    {
        Canvas.GetRootCanvasesInDrawOrder(canvases);
        // Each canvas keeps its own list: a list handed out by draw position would pass to another
        // canvas whenever one comes or goes (a name plate), and grow again for the larger one.
        elements.Clear();
        foreach (var canvas in canvases)
        {
            var list = canvas.LayoutElements;
            list.Clear();
            UiLayout.Collect(canvas, list);
            elements.Add(list);
        }
    }

    private RaycastResult Hit(Vector2 screen)
    {
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.ScreenToCanvas(screen, canvas.EventCamera, out var cp))
            {
                continue;
            }
            var list = elements[c];
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var e = list[i];
                if (!e.Graphic.RaycastTarget || !e.BlocksRaycasts || !e.Graphic || (e.Clipped && !e.ClipRect.Contains(cp)))
                {
                    continue;
                }
                if (Matrix3x2.Invert(e.LocalToCanvas, out var inv) && e.Rect.Contains(Vector2.Transform(cp, inv)))
                {
                    return new RaycastResult(e.Graphic.GameObject, e.Graphic, canvas, screen);
                }
            }
        }
        return new RaycastResult(null, null, null, screen);
    }

    /// <summary>The object itself or the nearest ancestor with an enabled component implementing <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class
    {
        for (Transform? t = go?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy)
        {
            return false;
        }
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T && c is not Behaviour { Enabled: false } && !c.IsDestroyed)
            {
                return true;
            }
        }
        return false;
    }

    private GameObject? ExecuteHierarchy<T, TData>(GameObject? go, TData data, Action<T, TData> call) where T : class
    {
        var target = GetEventHandler<T>(go);
        if (target is not null)
        {
            Execute(target, data, call);
        }
        return target;
    }

    // Calls every enabled handler on the object; one that throws is logged and the others still run.
    // The event data travels as an argument so the static callbacks capture nothing: a drag calls
    // this every frame.
    private void Execute<T, TData>(GameObject go, TData data, Action<T, TData> call) where T : class
    {
        if (!HasHandler<T>(go))
        {
            return;
        }
        // A snapshot: a handler may add or remove components, or raise another event.
        var snapshot = snapshots.Count > 0 ? snapshots.Pop() : new List<Component>();
        go.GetComponents(snapshot);
        foreach (var c in snapshot)
        {
            if (c is T handler && c is not Behaviour { Enabled: false } && !c.IsDestroyed)
            {
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        snapshot.Clear();
        snapshots.Push(snapshot);
    }

    protected internal override void OnEnable() => Current = this;

    protected internal override void OnDisable()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    protected internal override void OnDestroy()
    {
        if (Current == this)
        {
            Current = null;
        }
    }
}
