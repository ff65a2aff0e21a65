namespace Qentor.Engine;

/// <summary>
/// Base of everything an interface draws (images, labels). It fills its object's <see cref="RectTransform"/>
/// (or its parent's rectangle when the object has none). The drawn colour is
/// <see cref="Color"/> x <see cref="Tint"/> x the alpha of the canvas groups above.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The colour set by game code.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Shortcut for the alpha of <see cref="Color"/>, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Multiplier set by a widget for its press, hover and disabled looks; white when none applies.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether pointers hit this graphic (hits ignore alpha: a transparent graphic still takes clicks).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle this graphic fills; one is added when the object has none.</summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The root canvas that draws this graphic, or null when it is not under one.</summary>
    public Canvas? Canvas => Canvas.FindRoot(GameObject);

    /// <summary>The colour drawn before canvas-group alpha.</summary>
    public Color DrawColor => Color * Tint;
}
