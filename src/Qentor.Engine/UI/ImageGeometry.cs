namespace Qentor.Engine;

/// <summary>One corner of a drawn triangle: a position in the graphic's own space and a texture coordinate (v up).</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);

/// <summary>
/// Triangles that draw an <see cref="Image"/>, shared by the renderer and tests. Fills are cut in the
/// normalised rectangle; a radial fill sweeps from the origin's edge centre around the middle, so a quarter
/// fill from the top, clockwise, covers the upper-right quarter.
/// </summary>
public static class ImageGeometry
{
    private static readonly float[] CornerAngles = [MathF.PI * 0.25f, MathF.PI * 0.75f, MathF.PI * 1.25f, MathF.PI * 1.75f];

    /// <summary>Appends the triangles (three vertices each) of the image over <paramref name="rect"/>.</summary>
    public static void Build(Image image, Rect rect, List<UiVertex> into)
    {
        var uv = UvRect(image.Sprite);
        if (image.PreserveAspect && image.Sprite is { } sprite && sprite.NativeSize.X > 0 && sprite.NativeSize.Y > 0)
        {
            rect = FitAspect(rect, sprite.NativeSize.X / sprite.NativeSize.Y, image.RectTransform.Pivot);
        }
        if (image.Type != ImageType.Filled)
        {
            Quad(rect, uv, 0, 0, 1, 1, into);
            return;
        }
        float f = image.FillAmount;
        if (f <= 0f)
        {
            return;
        }
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                if (Mod(image.FillOrigin, 2) == Engine.FillOrigin.Left)
                {
                    Quad(rect, uv, 0, 0, f, 1, into);
                }
                else
                {
                    Quad(rect, uv, 1 - f, 0, 1, 1, into);
                }
                break;
            case FillMethod.Vertical:
                if (Mod(image.FillOrigin, 2) == Engine.FillOrigin.Bottom)
                {
                    Quad(rect, uv, 0, 0, 1, f, into);
                }
                else
                {
                    Quad(rect, uv, 0, 1 - f, 1, 1, into);
                }
                break;
            default:
                Radial(rect, uv, f, Mod(image.FillOrigin, 4), image.FillClockwise, into);
                break;
        }
    }

    /// <summary>The sprite's area of its texture in texture coordinates; the whole texture without a sprite or texture.</summary>
    public static Rect UvRect(Sprite? sprite)
    {
        if (sprite?.Texture is not { } tex)
        {
            return Rect.Unit;
        }
        var r = sprite.Rect;
        return new Rect(r.X / tex.Width, r.Y / tex.Height, r.Width / tex.Width, r.Height / tex.Height);
    }

    private static Rect FitAspect(Rect rect, float aspect, Vector2 pivot)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return rect;
        }
        float w = rect.Width, h = rect.Height;
        if (w / h > aspect)
        {
            float nw = h * aspect;
            return rect with { X = rect.X + (w - nw) * pivot.X, Width = nw };
        }
        float nh = w / aspect;
        return rect with { Y = rect.Y + (h - nh) * pivot.Y, Height = nh };
    }

    private static void Quad(Rect rect, Rect uv, float x0, float y0, float x1, float y1, List<UiVertex> into)
    {
        var a = V(rect, uv, new Vector2(x0, y0));
        var b = V(rect, uv, new Vector2(x0, y1));
        var c = V(rect, uv, new Vector2(x1, y1));
        var d = V(rect, uv, new Vector2(x1, y0));
        into.Add(a);
        into.Add(b);
        into.Add(c);
        into.Add(a);
        into.Add(c);
        into.Add(d);
    }

    private static void Radial(Rect rect, Rect uv, float fill, int origin, bool clockwise, List<UiVertex> into)
    {
        float start = origin switch
        {
            1 => 0f,
            2 => MathF.PI * 0.5f,
            3 => MathF.PI,
            _ => MathF.PI * 1.5f,
        };
        float dir = clockwise ? -1f : 1f;
        float sweep = fill * MathF.Tau;
        Span<float> steps = stackalloc float[6];
        int n = 0;
        steps[n++] = 0f;
        foreach (float corner in CornerAngles)
        {
            float d = Mod((corner - start) * dir, MathF.Tau);
            if (d > 0f && d < sweep)
            {
                steps[n++] = d;
            }
        }
        steps[n++] = sweep;
        steps[..n].Sort();
        var center = V(rect, uv, new Vector2(0.5f, 0.5f));
        for (int i = 0; i + 1 < n; i++)
        {
            into.Add(center);
            into.Add(V(rect, uv, Edge(start + dir * steps[i])));
            into.Add(V(rect, uv, Edge(start + dir * steps[i + 1])));
        }
    }

    // Where a ray from the centre of the unit square at this angle leaves the square.
    private static Vector2 Edge(float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float k = 0.5f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(Math.Clamp(0.5f + c * k, 0f, 1f), Math.Clamp(0.5f + s * k, 0f, 1f));
    }

    private static UiVertex V(Rect rect, Rect uv, Vector2 n)
        => new(new Vector2(rect.X + rect.Width * n.X, rect.Y + rect.Height * n.Y), new Vector2(uv.X + uv.Width * n.X, uv.Y + uv.Height * n.Y));

    private static int Mod(int a, int m) => ((a % m) + m) % m;

    private static float Mod(float a, float m)
    {
        float r = a % m;
        return r < 0 ? r + m : r;
    }
}
