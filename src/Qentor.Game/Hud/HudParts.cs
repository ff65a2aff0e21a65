using Qentor.Game.Menus;

namespace Qentor.Ui;

/// <summary>
/// The HUD's palette and its few element shapes over <see cref="UiBuild"/>, in its argument order, shared
/// by the HUD components that build their own elements; their parents are the objects the HUD's builders
/// hold. Every rectangle is given by an anchor point, an offset and a size in reference units; the pivot
/// is the anchor unless given.
/// </summary>
internal static class HudParts
{
    /// <summary>Screen edge margin, in reference units.</summary>
    public const float Margin = 24f;

    public static readonly Color PanelColor = new(0.04f, 0.06f, 0.09f, 0.62f);
    public static readonly Color TrackColor = new(0f, 0f, 0f, 0.55f);
    public static readonly Color HealthColor = new(0.36f, 0.92f, 0.48f, 1f);
    public static readonly Color DamageColor = new(0.96f, 0.18f, 0.16f, 1f);
    public static readonly Color NeutralColor = new(0.85f, 0.85f, 0.85f, 1f);
    public static readonly Color Outline = UiBuild.LineOutline;

    /// <summary>A placed element with its own canvas group, so the creative preset can show and hide it.</summary>
    public static RectTransform Panel(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var rt = UiBuild.Rect(parent.Transform, name, anchor, offset, size, pivot);
        rt.GameObject.AddComponent<CanvasGroup>();
        return rt;
    }

    public static void Place(RectTransform rt, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null) => rt.Place(anchor, offset, size, pivot);

    /// <summary>An element covering its parent.</summary>
    public static GameObject Stretch(GameObject parent, string name) => UiBuild.Fill(parent.Transform, name).GameObject;

    public static void FillParent(GameObject go) => (go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>()).FillParent();

    /// <summary>An image that takes no pointer hits, to be placed by the caller.</summary>
    public static Image Img(GameObject parent, string name, Color color, Sprite? sprite)
        => UiBuild.Image(parent.Transform, name, color, sprite, raycastTarget: false);

    /// <summary>A one-line outlined text, to be placed by the caller; the outline grows with the size.</summary>
    public static Label Text(GameObject parent, string name, string text, float size, Color color, TextAnchor alignment)
        => UiBuild.LineText(parent.Transform, name, text, size, color, alignment);

    public static void HorizontalFill(Image image, float amount)
    {
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = FillOrigin.Left;
        image.FillAmount = amount;
    }

    /// <summary>Puts the element in the creative preset's interface groups.</summary>
    public static void Tag(GameObject go, UiGroup groups)
    {
        if (go.GetComponent<CanvasGroup>() is null)
        {
            go.AddComponent<CanvasGroup>();
        }
        go.AddComponent<ActiveUIForUA>().uiGroups = groups;
    }
}
