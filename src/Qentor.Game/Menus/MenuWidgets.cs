using System.Globalization;

namespace Qentor.Game.Menus;

/// <summary>
/// The menus' option rows, built with <see cref="UiBuild"/> in its argument order: a caption on the left and
/// a slider, an on/off box or a row of choices on the right, all laid out from a panel's top-left corner.
/// </summary>
public static class MenuWidgets
{
    public const float RowHeight = 60f;
    public const float CaptionWidth = 330f;
    public const float ValueWidth = 120f;
    public const float ControlWidth = 440f;

    public static readonly Color CaptionColor = new(0.86f, 0.9f, 0.98f);
    public static readonly Color TrackColor = new(1f, 1f, 1f, 0.18f);
    public static readonly Color ChoiceColor = new(0.24f, 0.27f, 0.36f);
    public static readonly Color DimColor = new(0.02f, 0.03f, 0.06f, 0.72f);

    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>The row's rectangle with its caption, <paramref name="top"/> units below the panel's top edge.</summary>
    public static RectTransform Row(Transform panel, string name, string caption, float left, float top, float width)
    {
        var row = UiBuild.Rect(panel, name, TopLeft, new Vector2(left, -top), new Vector2(width, RowHeight));
        UiBuild.Label(row.Transform, "Caption", caption, TopLeft, Vector2.Zero, new Vector2(CaptionWidth, RowHeight), 34f, CaptionColor, TextAnchor.MiddleLeft);
        return row;
    }

    /// <summary>A horizontal slider with its value shown beside it by <paramref name="format"/>.</summary>
    public static Slider Slider(RectTransform row, float min, float max, float value, bool wholeNumbers, Func<float, string> format)
    {
        var valueLabel = UiBuild.Label(row.Transform, "Value", format(value), TopLeft, new Vector2(CaptionWidth, 0f), new Vector2(ValueWidth, RowHeight), 32f, Color.White, TextAnchor.MiddleRight);
        var area = UiBuild.Rect(row.Transform, "Slider", TopLeft, new Vector2(CaptionWidth + ValueWidth + 30f, 0f), new Vector2(ControlWidth, RowHeight));
        // The whole row height takes the pointer; the track drawn in it is thin.
        var hit = UiBuild.Cover(area.Transform, "Hit", new Color(0f, 0f, 0f, 0f));
        var track = UiBuild.Panel(area.Transform, "Track", Middle, Vector2.Zero, new Vector2(ControlWidth, 14f), TrackColor);
        track.RaycastTarget = false;
        var fill = UiBuild.Cover(track.Transform, "Fill", UiBuild.ButtonColor);
        fill.RaycastTarget = false;
        var handleArea = UiBuild.Rect(area.Transform, "Handle Area", Middle, Vector2.Zero, new Vector2(ControlWidth, RowHeight));
        var handle = UiBuild.Panel(handleArea.Transform, "Handle", Middle, Vector2.Zero, new Vector2(26f, 46f), Color.White);
        handle.RaycastTarget = false;
        // The slider stretches the handle over the area's height; it keeps 7 units clear at top and bottom.
        handle.RectTransform.SizeDelta = new Vector2(26f, 46f - RowHeight);
        var slider = area.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = hit;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        slider.OnValueChanged.AddListener(v => valueLabel.Text = format(v));
        return slider;
    }

    /// <summary>An on/off box with "On"/"Off" beside it.</summary>
    public static Toggle Toggle(RectTransform row, bool value)
    {
        var box = UiBuild.Panel(row.Transform, "Toggle", TopLeft, new Vector2(CaptionWidth + ValueWidth + 30f, -8f), new Vector2(64f, 48f), new Color(1f, 1f, 1f, 0.9f));
        var check = UiBuild.Panel(box.Transform, "Check", Middle, Vector2.Zero, new Vector2(44f, 30f), UiBuild.ButtonColor);
        check.RaycastTarget = false;
        var state = UiBuild.Label(row.Transform, "Value", value ? "On" : "Off", TopLeft, new Vector2(CaptionWidth + ValueWidth + 110f, 0f), new Vector2(120f, RowHeight), 32f, Color.White, TextAnchor.MiddleLeft);
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(value);
        check.Enabled = value;
        toggle.OnValueChanged.AddListener(on => state.Text = on ? "On" : "Off");
        return toggle;
    }

    /// <summary>
    /// A row of buttons of which one is chosen; <paramref name="onChoose"/> gets the index of a click
    /// and the chosen button is shown in the highlight colour.
    /// </summary>
    public static Button[] Choices(RectTransform row, IReadOnlyList<string> names, int chosen, Action<int> onChoose)
    {
        const float gap = 10f;
        float width = (ValueWidth + 30f + ControlWidth - gap * (names.Count - 1)) / names.Count;
        var buttons = new Button[names.Count];
        for (int i = 0; i < names.Count; i++)
        {
            var b = UiBuild.Button(row.Transform, "Choice " + names[i], names[i], TopLeft, new Vector2(CaptionWidth + i * (width + gap), -6f), new Vector2(width, RowHeight - 12f));
            b.GetComponentInChildren<Label>()!.FontSize = 28f;
            int index = i;
            b.OnClick.AddListener(() =>
            {
                Mark(buttons, index);
                onChoose(index);
            });
            buttons[i] = b;
        }
        Mark(buttons, chosen);
        return buttons;
    }

    public static string Percent(float fraction) => ((int)MathF.Round(fraction * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static void Mark(Button[] buttons, int chosen)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i]?.TargetGraphic is { } g)
            {
                g.Color = i == chosen ? UiBuild.ButtonColor : ChoiceColor;
                buttons[i].GetComponentInChildren<Label>()!.Color = i == chosen ? UiBuild.ButtonTextColor : Color.White;
            }
        }
    }
}
