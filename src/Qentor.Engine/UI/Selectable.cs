namespace Qentor.Engine;

/// <summary>The tints a widget gives its target graphic in each state.</summary>
public readonly record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color DisabledColor)
{
    public static ColorBlock Default => new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.784f, 0.784f, 0.784f), new Color(0.784f, 0.784f, 0.784f, 0.5f));
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// Base of widgets that respond to pointers. It tracks hover and press and tints
/// <see cref="TargetGraphic"/> at once (no fade) with the colour of its state. A widget is interactable
/// when <see cref="Interactable"/> is set and every canvas group above allows interaction.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;
    private bool hovered;
    private bool pressed;
    private SelectionState shown = (SelectionState)(-1);

    /// <summary>The graphic that is tinted; set by the builder (often the image on the same object).</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            RefreshTint();
        }
    }

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (pressed)
            {
                return SelectionState.Pressed;
            }
            return hovered ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>True when the widget itself and every canvas group above it allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!interactable || IsDestroyed)
        {
            return false;
        }
        CanvasGroup.Evaluate(GameObject, out _, out bool groups, out _);
        return groups;
    }

    /// <summary>True when the widget is enabled on an active object.</summary>
    public bool IsActive() => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left)
        {
            return;
        }
        pressed = true;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left)
        {
            return;
        }
        pressed = false;
        RefreshTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        RefreshTint();
        if (IsActive() && IsInteractable())
        {
            AnyPointerEntered?.Invoke(this);
        }
    }

    /// <summary>Raised when the pointer enters any interactable selectable (the interface's hover sound listens here).</summary>
    public static event Action<Selectable>? AnyPointerEntered;

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        RefreshTint();
    }

    /// <summary>Applies the current state's tint; canvas-group changes are picked up every frame.</summary>
    protected void RefreshTint()
    {
        var state = CurrentState;
        if (state == shown && TargetGraphic is not null)
        {
            return;
        }
        shown = state;
        if (TargetGraphic is { } g && g)
        {
            g.Tint = state switch
            {
                SelectionState.Highlighted => Colors.HighlightedColor,
                SelectionState.Pressed => Colors.PressedColor,
                SelectionState.Disabled => Colors.DisabledColor,
                _ => Colors.NormalColor,
            };
        }
    }

    protected internal override void OnEnable() => RefreshTint();

    protected internal override void OnDisable()
    {
        hovered = false;
        pressed = false;
        shown = (SelectionState)(-1);
        if (TargetGraphic is { } g && g)
        {
            g.Tint = Colors.NormalColor;
        }
    }

    protected internal override void LateUpdate() => RefreshTint();
}
