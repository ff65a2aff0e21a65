using Qentor.Data;
using Qentor.Game.Menus;

namespace Qentor.Ui;

/// <summary>
/// The how-to-play card's pictures, drawn from the interface's own shapes: letter buttons and a
/// pointer for walking, a double arrow for looking, a figure ducking behind cover and standing up
/// to aim for shooting, and the letter button's marks for the legend. Shapes that overlap are
/// nested (a pointer is a child of the button it presses), so every picture keeps the rule that
/// siblings never overlap unless one holds the other.
/// </summary>
public static class HowToPlayPictures
{
    /// <summary>Size of one picture, in reference units.</summary>
    public static readonly Vector2 Size = new(360f, 210f);

    public const float LegendButtonSize = 72f;

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Color Board = new(0.13f, 0.16f, 0.23f, 1f);
    private static readonly Color CoverColor = new(0.46f, 0.44f, 0.4f, 1f);
    private static readonly Color Slash = new(0.05f, 0.05f, 0.07f, 0.9f);

    /// <summary>The neutral grey of a point nobody holds.</summary>
    public static readonly Color Nobody = new(0.55f, 0.56f, 0.6f, 1f);

    /// <summary>Step 1: three letter buttons; the pointer presses the middle one, which ripples.</summary>
    public static RectTransform Walk(Transform parent)
    {
        var box = Box(parent, "Walk picture");
        LetterButton(box.Transform, "A", new Vector2(-115f, 0f), 76f, Nobody, ring: false);
        var b = LetterButton(box.Transform, "B", Vector2.Zero, 76f, TeamColor.Blue, ring: true).Transform;
        LetterButton(box.Transform, "C", new Vector2(115f, 0f), 76f, TeamColor.Red, ring: false);
        var ripple = Shape(b, "Ripple", Vector2.Zero, new Vector2(112f, 112f), Color.White with { A = 0.5f }, HudSprites.Ring(112, 4f));
        Pointer(ripple.Transform, new Vector2(24f, -36f), pressed: true);
        return box;
    }

    /// <summary>Step 2: a double arrow left and right, the pointer held in its middle.</summary>
    public static RectTransform Look(Transform parent)
    {
        var box = Box(parent, "Look picture");
        var bar = Shape(box.Transform, "Arrow", new Vector2(0f, 20f), new Vector2(200f, 10f), Color.White, HudSprites.Rounded(200, 10, 5f));
        var left = Shape(bar.Transform, "Left head", new Vector2(-112f, 0f), new Vector2(34f, 30f), Color.White, Triangle);
        left.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var right = Shape(bar.Transform, "Right head", new Vector2(112f, 0f), new Vector2(34f, 30f), Color.White, Triangle);
        right.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        Pointer(bar.Transform, new Vector2(14f, -34f), pressed: true);
        return box;
    }

    /// <summary>Step 3: ducked behind cover with the button up, then standing over it with the button held and the enemy in the crosshair.</summary>
    public static RectTransform Shoot(Transform parent)
    {
        var box = Box(parent, "Shoot picture");
        var ducked = Figure(box.Transform, "Ducked", new Vector2(-105f, -30f), standing: false);
        Cover(ducked, new Vector2(0f, -18f));
        var arrow = Shape(box.Transform, "Then", new Vector2(-20f, 0f), new Vector2(36f, 8f), Color.White with { A = 0.8f }, HudSprites.Rounded(36, 8, 4f));
        var head = Shape(arrow.Transform, "Head", new Vector2(24f, 0f), new Vector2(22f, 18f), Color.White with { A = 0.8f }, Triangle);
        head.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        var standing = Figure(box.Transform, "Standing", new Vector2(80f, -6f), standing: true);
        var cover = Cover(standing, new Vector2(0f, -30f));
        var sight = Shape(standing, "Crosshair", new Vector2(58f, 34f), new Vector2(44f, 44f), TeamColor.Red, HudSprites.Ring(44, 4f));
        Shape(sight.Transform, "Dot", Vector2.Zero, new Vector2(8f, 8f), TeamColor.Red, HudSprites.Disc(8));
        Pointer(cover, new Vector2(66f, -4f), pressed: true);
        return box;
    }

    /// <summary>
    /// A letter button as the match shows it, for the legend: filled in its owner's colour; a white ring
    /// when it has a free spot for the user; busy is half opacity with a dark slash and no ring.
    /// </summary>
    public static RectTransform LegendButton(Transform parent, string letter, Vector2 at, Color owner, bool free, bool busy)
    {
        var button = LetterButton(parent, letter, at, LegendButtonSize, busy ? owner with { A = owner.A * 0.5f } : owner, ring: free);
        if (busy)
        {
            var text = button.GetComponentInChildren<Label>(includeInactive: true)!;
            text.Color = Color.White with { A = 0.5f };
            var slash = Shape(text.Transform, "Slash", Vector2.Zero, new Vector2(70f, 9f), Slash, HudSprites.Rounded(70, 9, 4f));
            slash.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        }
        return button.RectTransform;
    }

    private static RectTransform Box(Transform parent, string name)
        => UiBuild.Image(parent, name, Middle, Vector2.Zero, Size, Board, HudSprites.Rounded((int)Size.X, (int)Size.Y, 18f), raycastTarget: false).RectTransform;

    private static Image LetterButton(Transform parent, string letter, Vector2 at, float size, Color fill, bool ring)
    {
        int d = (int)size;
        var disc = Shape(parent, "Button " + letter, at, new Vector2(size, size), fill, HudSprites.Disc(d));
        var label = UiBuild.LineText(disc.Transform, "Letter", letter, size * 0.48f, Color.White, TextAnchor.MiddleCenter);
        label.RectTransform.FillParent();
        // A thin edge at every size, as the checkpoint buttons' letters it stands for.
        label.OutlineWidth = 2f;
        if (ring)
        {
            // The ring lies round the disc, over the letter's box.
            Shape(label.Transform, "Ring", Vector2.Zero, new Vector2(size + 12f, size + 12f), Color.White, HudSprites.Ring(d + 12, 5f));
        }
        return disc;
    }

    // Cover in front of a figure's lower half: a child of the figure, so it draws over it.
    private static Transform Cover(Transform figure, Vector2 at)
        => Shape(figure, "Cover", at, new Vector2(96f, 56f), CoverColor, HudSprites.Rounded(96, 56, 8f)).Transform;

    // A soldier in the user's colour: a body and a head; standing, it rises well over its cover.
    private static Transform Figure(Transform parent, string name, Vector2 at, bool standing)
    {
        var body = standing ? new Vector2(40f, 84f) : new Vector2(42f, 40f);
        var figure = Shape(parent, name, at, body, TeamColor.Blue, HudSprites.Rounded((int)body.X, (int)body.Y, 12f));
        Shape(figure.Transform, "Head", new Vector2(0f, body.Y / 2f + 14f), new Vector2(30f, 30f), new Color(0.93f, 0.78f, 0.62f, 1f), HudSprites.Disc(30));
        return figure.Transform;
    }

    // The mouse pointer, white over a dark edge; pressed, it has a small ring at its tip.
    private static void Pointer(Transform parent, Vector2 at, bool pressed)
    {
        var edge = Shape(parent, "Pointer", at + new Vector2(1.5f, -1.5f), new Vector2(34f, 52f), new Color(0f, 0f, 0f, 0.8f), Arrow);
        var pointer = Shape(edge.Transform, "Face", new Vector2(-1.5f, 1.5f), new Vector2(30f, 46f), Color.White, Arrow);
        if (pressed)
        {
            Shape(pointer.Transform, "Press", new Vector2(-15f, 23f), new Vector2(30f, 30f), Color.White with { A = 0.8f }, HudSprites.Ring(30, 3f));
        }
    }

    private static Image Shape(Transform parent, string name, Vector2 at, Vector2 size, Color color, Sprite sprite)
        => UiBuild.Image(parent, name, Middle, at, size, color, sprite, raycastTarget: false);

    private static Sprite Triangle => triangle is { } t && t ? t : triangle = SpriteFactory.Triangle(34, 30, "HowToPlayTriangle");

    private static Sprite? triangle;

    // The pointer's outline on a 12 x 19 grid, top-left first, y growing downwards as a person draws it.
    private static readonly Vector2[] ArrowOutline = [new(0f, 0f), new(0f, 16f), new(4f, 12.5f), new(7f, 19f), new(9.3f, 18f), new(6.4f, 11.6f), new(11.5f, 11.6f)];

    private static Sprite Arrow => arrow is { } a && a ? a : arrow = Polygon(34, 52, ArrowOutline, 12f, 19.5f, "HowToPlayPointer");

    private static Sprite? arrow;

    private static Sprite Polygon(int width, int height, Vector2[] outline, float gridWidth, float gridHeight, string name)
    {
        const int samples = 4;
        var pixels = new Color32[width * height];
        for (int py = 0; py < height; py++)
        {
            for (int px = 0; px < width; px++)
            {
                int hits = 0;
                for (int sy = 0; sy < samples; sy++)
                {
                    for (int sx = 0; sx < samples; sx++)
                    {
                        float gx = (px + (sx + 0.5f) / samples) / width * gridWidth;
                        // Texture rows count from the bottom.
                        float gy = (1f - (py + (sy + 0.5f) / samples) / height) * gridHeight;
                        hits += Inside(outline, gx, gy) ? 1 : 0;
                    }
                }
                pixels[py * width + px] = new Color32(255, 255, 255, (byte)(hits * 255 / (samples * samples)));
            }
        }
        var tex = new Texture2D(width, height) { Name = name, WrapMode = TextureWrapMode.Clamp };
        tex.SetPixels32(pixels);
        tex.Apply();
        return Sprite.Create(tex, name);
    }

    private static bool Inside(Vector2[] poly, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            if ((poly[i].Y > y) != (poly[j].Y > y) && x < (poly[j].X - poly[i].X) * (y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
            {
                inside = !inside;
            }
        }
        return inside;
    }
}
