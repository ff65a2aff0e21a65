namespace Qentor.Game.Menus;

/// <summary>
/// The one builder of our own screens (menus, lobby, settings, pause, scoreboard, hints, the how-to-play
/// card, the developer menu's templates) and under the HUD's element shapes, over the engine's
/// <see cref="UiFactory"/>. Every call takes its arguments in one order: the parent and the name; the
/// text, for what shows one; where it goes (anchor, position, size, and a pivot where it is not the
/// anchor); then its look (font size, colour, sprite, alignment). A call without a place leaves the
/// element for the caller to place. Sizes are in units of <see cref="ReferenceResolution"/>, the one
/// resolution every screen and the HUD are laid out for.
/// </summary>
public static class UiBuild
{
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);
    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.16f, 0.82f);
    public static readonly Color ButtonColor = new(1f, 0.72f, 0.16f);
    public static readonly Color ButtonTextColor = new(0.1f, 0.08f, 0.04f);

    /// <summary>The outline of a one-line text (<see cref="LineText"/>): dark enough to read over the level.</summary>
    public static readonly Color LineOutline = new(0f, 0f, 0f, 0.9f);

    /// <summary>Largest corner radius of a panel, in reference units.</summary>
    public const int MaxCornerRadius = 24;

    /// <summary>A panel's corner radius is its shorter side over this, up to the largest.</summary>
    public const float CornerDivisor = 4f;

    private const float MinLineOutline = 2f;
    private const float LineOutlinePerSize = 16f;

    /// <summary>The root of a screen, drawn at <paramref name="sortingOrder"/> (higher on top) and scaled from <see cref="ReferenceResolution"/>.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0) => UiFactory.Canvas(name, sortingOrder, ReferenceResolution);

    /// <summary>Makes a template's <paramref name="root"/> such a canvas.</summary>
    public static Canvas Canvas(GameObject root, int sortingOrder) => UiFactory.MakeCanvas(root, sortingOrder, ReferenceResolution);

    public static EventSystem EventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>A child element, not placed yet, for a caller that places it later.</summary>
    public static RectTransform Element(Transform parent, string name) => UiFactory.Element(parent, name);

    /// <summary>A child rectangle anchored at <paramref name="anchor"/> (0..1 of the parent), with its pivot there too unless given.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
        => UiFactory.Rect(parent, name, anchor, position, size, pivot);

    /// <summary>A child stretched between two anchor points of the parent, its corners moved by the offsets.</summary>
    public static RectTransform Span(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Vector2? pivot = null)
        => UiFactory.Span(parent, name, anchorMin, anchorMax, offsetMin, offsetMax, pivot);

    /// <summary>A child covering its parent, inset from the bottom left and the top right.</summary>
    public static RectTransform Fill(Transform parent, string name, Vector2 insetMin = default, Vector2 insetMax = default)
        => UiFactory.Fill(parent, name, insetMin, insetMax);

    /// <summary>An image covering its parent entirely (a dimming backdrop that also takes every click).</summary>
    public static Image Cover(Transform parent, string name, Color color) => Fill(parent, name).AddImage(color);

    /// <summary>An image, not placed yet; it takes pointer hits when <paramref name="raycastTarget"/>.</summary>
    public static Image Image(Transform parent, string name, Color color, Sprite? sprite = null, bool raycastTarget = true)
        => Element(parent, name).AddImage(color, sprite, raycastTarget);

    /// <summary>A placed image of <paramref name="color"/> (tinting <paramref name="sprite"/> when given).</summary>
    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null, bool raycastTarget = true)
        => Rect(parent, name, anchor, position, size).AddImage(color, sprite, raycastTarget);

    /// <summary>A rounded panel whose corners grow with its shorter side, up to <see cref="MaxCornerRadius"/>.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
        => Rect(parent, name, anchor, position, size).AddPanel(color, Math.Min(MaxCornerRadius, (int)(Math.Min(size.X, size.Y) / CornerDivisor)));

    /// <summary>A menu text, wrapping at its width, with a light outline.</summary>
    public static Label Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Rect(parent, name, anchor, position, size).AddLabel(text, fontSize, color, alignment);
        label.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
        label.OutlineWidth = 2f;
        return label;
    }

    /// <summary>A one-line text that runs on sideways, not placed yet, with a dark outline that grows with the size (the HUD's texts).</summary>
    public static Label LineText(Transform parent, string name, string text, float fontSize, Color color, TextAnchor alignment)
    {
        var label = Element(parent, name).AddLabel(text, fontSize, color, alignment, wrap: false);
        label.OutlineColor = LineOutline;
        label.OutlineWidth = MathF.Max(MinLineOutline, fontSize / LineOutlinePerSize);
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
