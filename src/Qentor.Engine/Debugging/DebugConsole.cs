using System.Globalization;

namespace Qentor.Engine;

/// <summary>
/// The debug console's options panel on the interface layer: every container registered with
/// <see cref="DebugOptions"/> is listed under its title, its properties grouped under their headings by
/// display name, each with the control that fits its type (a toggle for bool, a number field for numbers,
/// a swatch that opens a colour picker for <see cref="Color"/>, a dropdown for a plain enum, a text field for
/// strings; other types are shown read-only). Edits are written through the property's setter at once;
/// shown values follow the objects every frame while the panel is open. The list is rebuilt after
/// <see cref="DebugOptions.Changed"/>, so a container appears and disappears with its owner.
/// <see cref="ToggleKey"/> (the back quote, under Escape) opens and closes it.
/// </summary>
public sealed class DebugConsole : MonoBehaviour
{
    /// <summary>The key that opens and closes the panel.</summary>
    public const KeyCode ToggleKey = KeyCode.BackQuote;

    /// <summary>The panel draws above every other interface.</summary>
    public const int SortingOrder = 1000;

    public const float PanelWidth = 700f;
    public const float RowHeight = 46f;

    // Layout in reference units: the title's band, the list's margins, and the control at each row's right end.
    private const float TitleInset = 20f;
    private const float TitleTop = 8f;
    private const float TitleHeight = 50f;
    private const float TitleFontSize = 34f;
    private const float ListInset = 12f;
    private const float ListTop = 64f;
    private const float ControlWidth = 280f;
    private const float ControlInset = 8f;
    private static readonly Vector2 RightOfRow = new(1f, 0.5f);
    private static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    private static readonly Color PanelColor = new(0.07f, 0.08f, 0.1f, 0.92f);
    private static readonly Color FieldColor = new(0.18f, 0.2f, 0.24f, 1f);
    private static readonly Color HeadingColor = new(1f, 0.8f, 0.35f, 1f);
    private static readonly Color CategoryColor = new(0.6f, 0.75f, 1f, 1f);

    private readonly List<Action> refreshers = new();
    private readonly List<OptionRow> rows = new();
    private GameObject panel = null!;
    private RectTransform content = null!;
    private bool dirty = true;

    /// <summary>One listed property and the control that edits it.</summary>
    public sealed record OptionRow(OptionContainer Container, OptionProperty Property, GameObject Row, Component? Control);

    /// <summary>Whether the panel is shown.</summary>
    public bool IsOpen
    {
        get => panel.ActiveSelf;
        set
        {
            if (value == panel.ActiveSelf)
            {
                return;
            }
            panel.SetActive(value);
            if (value)
            {
                RebuildIfDirty();
            }
        }
    }

    /// <summary>The rows of the last build, in the order shown.</summary>
    public IReadOnlyList<OptionRow> Rows => rows;

    /// <summary>Creates the console on its own overlay canvas, closed. It lives until destroyed; a runtime reset takes it with the scene.</summary>
    public static DebugConsole Create()
    {
        var canvas = UiFactory.Canvas("DebugConsole", SortingOrder, ReferenceResolution);
        return canvas.GameObject.AddComponent<DebugConsole>();
    }

    protected internal override void Awake()
    {
        // A full-height column on the right: the title over a scrolling list of rows.
        var prt = UiFactory.Span(Transform, "Panel", new Vector2(1f, 0f), Vector2.One, new Vector2(-PanelWidth, 0f), Vector2.Zero, new Vector2(1f, 0.5f));
        panel = prt.GameObject;
        prt.AddImage(PanelColor);

        var title = UiFactory.Span(prt.Transform, "Title", new Vector2(0f, 1f), Vector2.One, new Vector2(TitleInset, -TitleTop - TitleHeight), new Vector2(-TitleInset, -TitleTop), new Vector2(0f, 1f));
        title.AddLabel("Options", TitleFontSize, HeadingColor, TextAnchor.MiddleLeft, wrap: false);

        var vrt = UiFactory.Fill(prt.Transform, "Viewport", new Vector2(ListInset, ListInset), new Vector2(ListInset, ListTop));
        var viewport = vrt.GameObject;
        vrt.AddImage(Color.Clear);
        viewport.AddComponent<RectMask2D>();
        var scroll = viewport.AddComponent<ScrollRect>();

        content = UiFactory.Span(vrt.Transform, "Content", new Vector2(0f, 1f), Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f));
        var list = content.GameObject;
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4f;
        layout.FitHeightToContent = true;
        scroll.Content = content;

        panel.SetActive(false);
        DebugOptions.Changed += MarkDirty;
    }

    protected internal override void OnDestroy() => DebugOptions.Changed -= MarkDirty;

    protected internal override void Update()
    {
        if (Input.GetKeyDown(ToggleKey))
        {
            IsOpen = !IsOpen;
        }
        if (!IsOpen)
        {
            return;
        }
        RebuildIfDirty();
        foreach (var refresh in refreshers)
        {
            refresh();
        }
    }

    /// <summary>Rebuilds the list now if a container came or went since the last build.</summary>
    public void RebuildIfDirty()
    {
        if (!dirty)
        {
            return;
        }
        dirty = false;
        Rebuild();
    }

    private void MarkDirty() => dirty = true;

    private void Rebuild()
    {
        refreshers.Clear();
        rows.Clear();
        while (content.Transform.ChildCount > 0)
        {
            // Destruction waits for the end of the frame; taking the row out now keeps the new list clean.
            var old = content.Transform.GetChild(0).GameObject;
            old.Transform.SetParent(null, false);
            Destroy(old);
        }
        foreach (var container in DebugOptions.Containers)
        {
            Heading(container.Title, 32f, HeadingColor);
            foreach (var category in container.Categories)
            {
                if (category.Name != container.Title)
                {
                    Heading(category.Name, 26f, CategoryColor);
                }
                foreach (var property in category.Properties)
                {
                    AddRow(container, property);
                }
            }
        }
    }

    private void Heading(string text, float size, Color color)
    {
        var row = NewRow("Heading " + text, RowHeight);
        var label = MakeLabel(row, "Text", text, size, TextAnchor.MiddleLeft, color);
        label.RectTransform.FillParent(new Vector2(8f, 0f));
    }

    private void AddRow(OptionContainer container, OptionProperty property)
    {
        var row = NewRow(property.Name, RowHeight);
        var name = MakeLabel(row, "Name", property.DisplayName, 24f, TextAnchor.MiddleLeft, Color.White);
        name.RectTransform.FillParent(new Vector2(24f, 0f), new Vector2(ControlWidth, 0f));
        var type = Nullable.GetUnderlyingType(property.Type) ?? property.Type;
        Component? control;
        if (type == typeof(bool))
        {
            control = BoolControl(row, container, property);
        }
        else if (IsNumber(type))
        {
            control = NumberControl(row, container, property, type);
        }
        else if (type == typeof(Color))
        {
            control = ColorControl(row, container, property);
        }
        else if (type.IsEnum && !type.IsDefined(typeof(FlagsAttribute), false))
        {
            control = EnumControl(row, container, property, type);
        }
        else if (type == typeof(string))
        {
            control = TextControl(row, container, property);
        }
        else
        {
            var shown = MakeLabel(row, "Value", string.Empty, 22f, TextAnchor.MiddleRight, new Color(0.7f, 0.7f, 0.7f, 1f));
            shown.RectTransform.Place(RightOfRow, new Vector2(-ControlInset, 0f), new Vector2(260f, RowHeight));
            refreshers.Add(() => shown.Text = Read(container, property)?.ToString() ?? "null");
            control = shown;
        }
        rows.Add(new OptionRow(container, property, row, control));
    }

    private Toggle BoolControl(GameObject row, OptionContainer container, OptionProperty property)
    {
        var box = Field(row, "Toggle", new Vector2(40f, 40f));
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        var mark = UiFactory.Rect(box.Transform, "Check", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24f, 24f))
            .AddImage(new Color(0.45f, 0.9f, 0.5f, 1f), raycastTarget: false);
        toggle.Graphic = mark;
        toggle.SetIsOnWithoutNotify(Read(container, property) is true);
        // The toggle showed its mark when it was enabled, before it had one.
        mark.Enabled = toggle.IsOn;
        toggle.OnValueChanged.AddListener(v => Write(container, property, v));
        refreshers.Add(() => toggle.SetIsOnWithoutNotify(Read(container, property) is true));
        return toggle;
    }

    private InputField NumberControl(GameObject row, OptionContainer container, OptionProperty property, Type type)
    {
        var field = TextField(row, Integral(type) ? InputContentType.IntegerNumber : InputContentType.DecimalNumber);
        field.OnEndEdit.AddListener(text =>
        {
            if (TryParseNumber(text, type, out var value))
            {
                Write(container, property, value);
            }
            field.SetTextWithoutNotify(FormatNumber(Read(container, property)));
        });
        refreshers.Add(() =>
        {
            if (!field.IsFocused)
            {
                field.SetTextWithoutNotify(FormatNumber(Read(container, property)));
            }
        });
        return field;
    }

    private InputField TextControl(GameObject row, OptionContainer container, OptionProperty property)
    {
        var field = TextField(row, InputContentType.Standard);
        field.OnEndEdit.AddListener(text => Write(container, property, text));
        refreshers.Add(() =>
        {
            if (!field.IsFocused)
            {
                field.SetTextWithoutNotify(Read(container, property) as string ?? string.Empty);
            }
        });
        return field;
    }

    private Button ColorControl(GameObject row, OptionContainer container, OptionProperty property)
    {
        var swatch = Field(row, "Swatch", new Vector2(120f, 36f));
        var button = swatch.GameObject.AddComponent<Button>();
        button.TargetGraphic = swatch;
        // The picker opens as its own row right under the swatch's.
        var pickerRow = NewRow(property.Name + " picker", 220f);
        pickerRow.SetActive(false);
        var prt = UiFactory.Rect(pickerRow.Transform, "Picker", RightOfRow, new Vector2(-ControlInset, 0f), new Vector2(300f, 210f));
        var pickerGo = prt.GameObject;
        prt.AddImage(Color.Clear);
        var picker = pickerGo.AddComponent<ColorPicker>();
        picker.OnValueChanged.AddListener(c => Write(container, property, c));
        button.OnClick.AddListener(() =>
        {
            if (!pickerRow.ActiveSelf && Read(container, property) is Color current)
            {
                picker.CurrentColor = current;
            }
            pickerRow.SetActive(!pickerRow.ActiveSelf);
        });
        refreshers.Add(() =>
        {
            if (Read(container, property) is Color c)
            {
                swatch.Color = c with { A = 1f };
            }
        });
        return button;
    }

    private Dropdown EnumControl(GameObject row, OptionContainer container, OptionProperty property, Type type)
    {
        var box = Field(row, "Dropdown", new Vector2(260f, 36f));
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = box;
        var caption = MakeLabel(box.GameObject, "Caption", string.Empty, 22f, TextAnchor.MiddleLeft, Color.White);
        caption.RectTransform.FillParent(new Vector2(10f, 0f), new Vector2(10f, 0f));
        dropdown.CaptionText = caption;
        var values = Enum.GetValues(type);
        dropdown.AddOptions(values.Cast<object>().Select(v => v.ToString()!));
        dropdown.OnValueChanged.AddListener(i => Write(container, property, values.GetValue(i)));
        refreshers.Add(() =>
        {
            int i = Array.IndexOf(values, Read(container, property));
            if (i >= 0 && i != dropdown.Value && !dropdown.IsExpanded)
            {
                dropdown.SetValueWithoutNotify(i);
            }
        });
        return dropdown;
    }

    private InputField TextField(GameObject row, InputContentType contentType)
    {
        var box = Field(row, "Field", new Vector2(220f, 36f));
        var field = box.GameObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        field.ContentType = contentType;
        var text = MakeLabel(box.GameObject, "Text", string.Empty, 22f, TextAnchor.MiddleLeft, Color.White);
        text.RectTransform.FillParent(new Vector2(10f, 0f), new Vector2(10f, 0f));
        field.TextComponent = text;
        return field;
    }

    private static object? Read(OptionContainer container, OptionProperty property)
    {
        try
        {
            return container.GetValue(property);
        }
        catch (Exception e)
        {
            return e.GetType().Name;
        }
    }

    // A setter that refuses a value (a range check) leaves the value as it was and says why in the log.
    // So does a value the settings asset's own checks would refuse in its file: the panel can give the
    // game no more than an asset can.
    internal static void Write(OptionContainer container, OptionProperty property, object? value)
    {
        object? before = container.GetValue(property);
        var known = Problems(container.Target);
        try
        {
            container.SetValue(property, value);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"Options: {container.Title} / {property.DisplayName} kept its value: {e.Message}");
            return;
        }
        var added = Problems(container.Target).Where(p => !known.Contains(p)).ToList();
        if (added.Count > 0)
        {
            container.SetValue(property, before);
            Log.Warning($"Options: {container.Title} / {property.DisplayName} kept its value: {string.Join(" ", added)}");
        }
    }

    private static HashSet<string> Problems(object target)
        => target is ScriptableObject asset ? asset.Validate().ToHashSet(StringComparer.Ordinal) : [];

    private static bool IsNumber(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long)
        || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(decimal);

    private static bool Integral(Type t) => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint);

    /// <summary>Reads a number typed in the panel as a value of the property's type; false for text that is not one or is out of its range.</summary>
    internal static bool TryParseNumber(string text, Type type, out object? value)
    {
        value = null;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || double.IsNaN(d) || double.IsInfinity(d))
        {
            return false;
        }
        try
        {
            // 1e300 is a finite double but no float: it would arrive as Infinity.
            if (type == typeof(float) && !float.IsFinite((float)d))
            {
                return false;
            }
            value = type == typeof(float) ? (float)d
                : type == typeof(double) ? d
                : type == typeof(decimal) ? (decimal)d
                : Convert.ChangeType(checked((long)Math.Round(d)), type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException)
        {
            return false;
        }
    }

    private static string FormatNumber(object? value) => value is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : value?.ToString() ?? string.Empty;

    private GameObject NewRow(string name, float height)
    {
        // The list's layout places the row; only its height is its own.
        var rt = UiFactory.Element(content.Transform, name);
        rt.SizeDelta = new Vector2(0f, height);
        return rt.GameObject;
    }

    private static Image Field(GameObject row, string name, Vector2 size)
    {
        return UiFactory.Rect(row.Transform, name, RightOfRow, new Vector2(-ControlInset, 0f), size).AddImage(FieldColor);
    }

    private static Label MakeLabel(GameObject parent, string name, string text, float size, TextAnchor alignment, Color color)
    {
        return UiFactory.Element(parent.Transform, name).AddLabel(text, size, color, alignment, wrap: false);
    }
}
