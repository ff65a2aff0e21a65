using System.Numerics;
using Qentor.Engine;
using Qentor.Ui;
using Raylib_cs;
using Camera = Qentor.Engine.Camera;
using Color = Raylib_cs.Color;

namespace Qentor.Desktop.Rendering;

/// <summary>
/// The checkpoints' letters over their points: drawn on the window after the scene and before the
/// HUD, with no depth test, in the owner's colour with a dark outline. A letter is a world size
/// that shrinks with distance, but never below a size that still reads 40 m away, nor above a
/// size that would crowd the view close up.
/// </summary>
internal static class LetterMarks
{
    /// <summary>Height of a letter in the world, in metres.</summary>
    public const float WorldHeight = 1.4f;

    /// <summary>Smallest and largest letter, as shares of the window's shorter side.</summary>
    public const float MinShare = 0.036f;
    public const float MaxShare = 0.09f;

    private static readonly Color OutlineColour = new(10, 12, 18, 230);

    public static void Draw(Font font)
    {
        float shown = CheckpointLetter.GroupAlpha;
        if (CheckpointLetter.All.Count == 0 || shown <= 0.002f || Camera.Main is not { } cam || cam.TargetTexture is not null)
        {
            return;
        }
        int w = Screen.Width, h = Screen.Height;
        var up = cam.Transform.Up;
        var all = CheckpointLetter.All;
        for (int m = 0; m < all.Count; m++)
        {
            var mark = all[m];
            if (string.IsNullOrEmpty(mark.letter))
            {
                continue;
            }
            var anchor = mark.Anchor;
            var at = cam.WorldToScreenPoint(anchor);
            if (at.Z <= cam.NearClipPlane)
            {
                continue;
            }
            float world = MathF.Abs(cam.WorldToScreenPoint(anchor + up * WorldHeight).Y - at.Y);
            float size = SizeOnScreen(world, w, h);
            var c = mark.Colour;
            var colour = new Color(RenderContext.B(c.R), RenderContext.B(c.G), RenderContext.B(c.B), RenderContext.B(shown));
            var outline = OutlineColour with { A = RenderContext.B(OutlineColour.A / 255f * shown) };
            var measure = Raylib.MeasureTextEx(font, mark.letter, size, 0f);
            var origin = new Vector2(at.X - measure.X / 2f, h - at.Y - measure.Y / 2f);
            float o = MathF.Max(2f, size / 14f);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.Tau / 8f;
                Raylib.DrawTextEx(font, mark.letter, origin + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, 0f, outline);
            }
            Raylib.DrawTextEx(font, mark.letter, origin, size, 0f, colour);
        }
    }

    /// <summary>The letter's height in pixels: its projected world height, held between the smallest and largest sizes.</summary>
    public static float SizeOnScreen(float projected, int width, int height)
    {
        float side = Math.Min(width, height);
        return Math.Clamp(projected, MinShare * side, MaxShare * side);
    }
}
