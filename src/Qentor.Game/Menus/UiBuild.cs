namespace Qentor.Game.Menus;

/// <summary>Small builders for the menus' widgets: a scaled canvas, panels, labels, buttons and a text field.</summary>
public static class UiBuild
{
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);
    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.16f, 0.82f);
    public static readonly Color ButtonColor = new(1f, 0.72f, 0.16f);
    public static readonly Color ButtonTextColor = new(0.1f, 0.08f, 0.04f);

    /// <summary>Largest corner radius of a panel, in reference units.</summary>
    public const int MaxCornerRadius = 24;

    /// <summary>A panel's corner radius is its shorter side over this, up to the largest.</summary>
    public const float CornerDivisor = 4f;

    public static Canvas Canvas(string name, int sortingOrder = 0) => UiFactory.Canvas(name, sortingOrder, ReferenceResolution);

    public static EventSystem EventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>A child rectangle anchored at <paramref name="anchor"/> (0..1 of the parent) with its pivot there too.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        => UiFactory.Rect(parent, name, anchor, position, size);

    /// <summary>A rounded panel whose corners grow with its shorter side, up to <see cref="MaxCornerRadius"/>.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
        => Rect(parent, name, anchor, position, size).AddPanel(color, Math.Min(MaxCornerRadius, (int)(Math.Min(size.X, size.Y) / CornerDivisor)));

    public static Label Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Rect(parent, name, anchor, position, size).AddLabel(text, fontSize, color, alignment);
        label.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
        label.OutlineWidth = 2f;
        return label;
    }

    public static Button Button(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Panel(parent, name, anchor, position, size, ButtonColor);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Label(image.Transform, "Text", text, new Vector2(0.5f, 0.5f), Vector2.Zero, size, size.Y * 0.45f, ButtonTextColor);
        label.OutlineWidth = 0f;
        return button;
    }

    public static InputField TextField(Transform parent, string name, string placeholder, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var back = Panel(parent, name, anchor, position, size, new Color(1f, 1f, 1f, 0.92f));
        var field = back.GameObject.AddComponent<InputField>();
        field.TargetGraphic = back;
        var inner = size - new Vector2(40f, 10f);
        var text = Label(back.Transform, "Text", string.Empty, new Vector2(0.5f, 0.5f), Vector2.Zero, inner, size.Y * 0.45f, new Color(0.1f, 0.1f, 0.12f), TextAnchor.MiddleLeft);
        text.OutlineWidth = 0f;
        var hint = Label(back.Transform, "Placeholder", placeholder, new Vector2(0.5f, 0.5f), Vector2.Zero, inner, size.Y * 0.45f, new Color(0.45f, 0.45f, 0.5f), TextAnchor.MiddleLeft);
        hint.OutlineWidth = 0f;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = 16;
        return field;
    }
}
