namespace Qentor.Engine;

/// <summary>One entry of a <see cref="Dropdown"/>.</summary>
public sealed record OptionData(string Text, Sprite? Image = null);

/// <summary>
/// A closed caption showing the selected option; a click opens a list of every option under it (above it
/// when there is no room below) on top of everything else on its root canvas, with a transparent blocker
/// behind the list. Clicking an option selects it and closes the list; clicking the blocker just closes it.
/// <see cref="Value"/> is -1 when nothing is selected (an empty dropdown).
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int value = -1;
    private GameObject? list;
    private GameObject? blocker;

    /// <summary>The options, in order. Change them through <see cref="AddOptions(IEnumerable{string})"/> and <see cref="ClearOptions"/>, or call <see cref="RefreshShownValue"/> after editing the list.</summary>
    public List<OptionData> Options { get; } = new();

    /// <summary>Raised with the new index whenever <see cref="Value"/> changes through its setter or a pick from the list.</summary>
    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>Shows the selected option's text.</summary>
    public Label? CaptionText { get; set; }

    /// <summary>Shows the selected option's sprite, if any.</summary>
    public Image? CaptionImage { get; set; }

    public Color ListColor { get; set; } = new(0.15f, 0.15f, 0.18f, 0.97f);

    public Color ItemColor { get; set; } = new(0.22f, 0.22f, 0.26f, 1f);

    public Color SelectedItemColor { get; set; } = new(0.30f, 0.42f, 0.65f, 1f);

    public Color ItemTextColor { get; set; } = Color.White;

    /// <summary>Height of one list entry in canvas units; 0 takes the dropdown's own height.</summary>
    public float ItemHeight { get; set; }

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded => list is not null && list;

    /// <summary>The selected index, clamped into [-1, option count - 1].</summary>
    public int Value
    {
        get => value;
        set => Set(value, sendCallback: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, sendCallback: false);

    public void AddOptions(IEnumerable<string> options)
    {
        foreach (var o in options)
        {
            Options.Add(new OptionData(o));
        }
        if (value < 0 && Options.Count > 0)
        {
            value = 0;
        }
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        Options.AddRange(options);
        if (value < 0 && Options.Count > 0)
        {
            value = 0;
        }
        RefreshShownValue();
    }

    /// <summary>Removes every option; the value becomes -1 without a notification.</summary>
    public void ClearOptions()
    {
        Options.Clear();
        value = -1;
        RefreshShownValue();
    }

    /// <summary>Writes the selected option into the caption.</summary>
    public void RefreshShownValue()
    {
        var option = value >= 0 && value < Options.Count ? Options[value] : null;
        if (CaptionText is { } t && t)
        {
            t.Text = option?.Text ?? string.Empty;
        }
        if (CaptionImage is { } img && img)
        {
            img.Sprite = option?.Image;
            img.Enabled = option?.Image is not null;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsActive() || !IsInteractable())
        {
            return;
        }
        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Opens the list. Nothing without a root canvas.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActive())
        {
            return;
        }
        var own = GameObject.GetComponent<RectTransform>();
        var canvas = Canvas.FindRoot(GameObject);
        if (own is null || canvas is null)
        {
            return;
        }
        own.Resolve(out var rect, out var toCanvas, out _);
        var root = canvas.RootRect;
        float itemH = ItemHeight > 0f ? ItemHeight : MathF.Max(rect.Height, 1f);
        float listH = itemH * Options.Count;
        var bottomLeft = Vector2.Transform(new Vector2(rect.XMin, rect.YMin), toCanvas);
        var topLeft = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), toCanvas);
        var bottomRight = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), toCanvas);
        float width = Vector2.Distance(bottomLeft, bottomRight);
        bool below = bottomLeft.Y - listH >= root.YMin || topLeft.Y + listH > root.YMax;

        blocker = new GameObject("Blocker");
        blocker.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var brt = blocker.AddComponent<RectTransform>();
        brt.AnchorMin = Vector2.Zero;
        brt.AnchorMax = Vector2.One;
        brt.SizeDelta = Vector2.Zero;
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<DropdownBlocker>().Owner = this;

        list = new GameObject("Dropdown List");
        list.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var lrt = list.AddComponent<RectTransform>();
        lrt.Pivot = below ? new Vector2(0f, 1f) : Vector2.Zero;
        lrt.AnchoredPosition = below ? bottomLeft : topLeft;
        lrt.SizeDelta = new Vector2(width, listH);
        list.AddComponent<Image>().Color = ListColor;
        float fontSize = CaptionText is { } cap && cap ? cap.FontSize : itemH * 0.6f;
        for (int i = 0; i < Options.Count; i++)
        {
            var item = new GameObject($"Item {i}: {Options[i].Text}");
            item.Transform.SetParent(list.Transform, worldPositionStays: false);
            var irt = item.AddComponent<RectTransform>();
            irt.AnchorMin = new Vector2(0f, 1f);
            irt.AnchorMax = new Vector2(1f, 1f);
            irt.Pivot = new Vector2(0.5f, 1f);
            irt.AnchoredPosition = new Vector2(0f, -i * itemH);
            irt.SizeDelta = new Vector2(-4f, itemH - 2f);
            var bg = item.AddComponent<Image>();
            bg.Color = i == value ? SelectedItemColor : ItemColor;
            var di = item.AddComponent<DropdownItem>();
            di.Owner = this;
            di.Index = i;
            di.TargetGraphic = bg;
            var labelGo = new GameObject("Item Label");
            labelGo.Transform.SetParent(item.Transform, worldPositionStays: false);
            var lr = labelGo.AddComponent<RectTransform>();
            lr.AnchorMin = Vector2.Zero;
            lr.AnchorMax = Vector2.One;
            lr.SizeDelta = new Vector2(-16f, 0f);
            var label = labelGo.AddComponent<Label>();
            label.Text = Options[i].Text;
            label.FontSize = fontSize;
            label.Color = ItemTextColor;
            label.Alignment = TextAnchor.MiddleLeft;
            label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        }
    }

    /// <summary>Closes the list (it is destroyed at once).</summary>
    public void Hide()
    {
        if (list is not null)
        {
            EngineObject.DestroyImmediate(list);
            list = null;
        }
        if (blocker is not null)
        {
            EngineObject.DestroyImmediate(blocker);
            blocker = null;
        }
    }

    internal void Pick(int index)
    {
        Hide();
        Value = index;
    }

    private void Set(int v, bool sendCallback)
    {
        int nv = Math.Clamp(v, -1, Options.Count - 1);
        bool changed = nv != value;
        value = nv;
        RefreshShownValue();
        if (changed && sendCallback)
        {
            OnValueChanged.Invoke(nv);
        }
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    protected internal override void OnDestroy() => Hide();
}

/// <summary>One entry of an open dropdown list.</summary>
internal sealed class DropdownItem : Selectable, IPointerClickHandler
{
    public Dropdown? Owner;
    public int Index;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left && Owner is { } d && d)
        {
            d.Pick(Index);
        }
    }
}

/// <summary>The transparent layer behind an open list: a click on it closes the list.</summary>
internal sealed class DropdownBlocker : Behaviour, IPointerClickHandler
{
    public Dropdown? Owner;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Owner is { } d && d)
        {
            d.Hide();
        }
    }
}
