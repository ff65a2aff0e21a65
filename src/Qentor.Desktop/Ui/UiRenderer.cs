using System.Numerics;
using Qentor.Engine;
using Raylib_cs;
using Camera = Qentor.Engine.Camera;
using EColor = Qentor.Engine.Color;
using ETexture2D = Qentor.Engine.Texture2D;
using Image = Qentor.Engine.Image;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;

namespace Qentor.Desktop.Ui;

/// <summary>
/// Draws the interface canvases with raylib. <see cref="DrawOverlay"/> draws every screen-space canvas by
/// sorting order over whatever is on screen; <see cref="DrawWorld"/> draws the world-space canvases seen by a
/// camera, projected through it onto the screen (over the 3D image: they are not hidden by scene geometry).
/// Both must be called in 2D drawing (after <c>EndMode3D</c>), inside <c>BeginDrawing</c>. The layout is
/// <see cref="UiLayout"/>'s, the same the event system hits. Textures are uploaded once per engine texture
/// and again when its version changes.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private const int RlQuads = 0x0007;
    private const string SpriteFolder = "assets/sprites";

    private readonly Dictionary<ETexture2D, (RTexture Texture, int Version, long Used)> textures = new();
    private long frame;

    /// <summary>Engine textures held on the GPU.</summary>
    public int TextureCount => textures.Count;
    private readonly Dictionary<string, RTexture?> namedTextures = new();
    private readonly List<Canvas> canvases = new();
    private readonly List<UiElement> elements = new();
    private readonly List<UiVertex> vertices = new();
    private readonly List<Vector2> projected = new();
    private readonly List<string> lines = new();
    private readonly Comparison<Canvas> farthestFirst;
    private Vector3 sortEye;
    private readonly Font font;
    private readonly bool ownsFont;

    /// <summary>Draws with the given font, or loads one through <see cref="FontLocator"/> (and unloads it on dispose).</summary>
    public UiRenderer(Font? font = null)
    {
        farthestFirst = (a, b) => Vector3.DistanceSquared(b.Transform.Position, sortEye).CompareTo(Vector3.DistanceSquared(a.Transform.Position, sortEye));
        if (font is { } f)
        {
            this.font = f;
        }
        else
        {
            this.font = FontLocator.Load();
            // raylib's default font belongs to the window and is freed when it closes; freeing it here too corrupts the heap.
            ownsFont = this.font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        }
    }

    /// <summary>Milliseconds the last overlay draw took.</summary>
    public double LastOverlayMilliseconds { get; private set; }

    /// <summary>Draws every enabled screen-space canvas, lowest sorting order first.</summary>
    public void DrawOverlay()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        frame++;
        PruneTextures();
        Canvas.GetRootCanvasesInDrawOrder(canvases);
        Begin();
        foreach (var canvas in canvases)
        {
            if (canvas.RenderMode == RenderMode.WorldSpace)
            {
                continue;
            }
            var toScreen = canvas.CanvasToScreenMatrix;
            elements.Clear();
            UiLayout.Collect(canvas, elements);
            foreach (var e in elements)
            {
                Clip(e.Clipped, e.ClipRect, toScreen);
                var projection = new Projection(e.LocalToCanvas * toScreen);
                DrawElement(e, ref projection);
            }
            Clip(false, default, toScreen);
        }
        End();
        LastOverlayMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Draws the world-space canvases that <paramref name="camera"/> sees (its own or those without a camera of their own), farthest first.</summary>
    public void DrawWorld(Camera camera)
    {
        Canvas.GetRootCanvasesInDrawOrder(canvases);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c.RenderMode != RenderMode.WorldSpace || (c.WorldCamera is { } own && own != camera)
                || (camera.CullingMask & (1 << c.GameObject.Layer)) == 0)
            {
                canvases.RemoveAt(i);
            }
        }
        if (canvases.Count == 0)
        {
            return;
        }
        sortEye = camera.Transform.Position;
        canvases.Sort(farthestFirst);
        Begin();
        foreach (var canvas in canvases)
        {
            elements.Clear();
            UiLayout.Collect(canvas, elements);
            foreach (var e in elements)
            {
                var projection = new Projection(e.LocalToCanvas, canvas, camera);
                DrawElement(e, ref projection);
            }
        }
        End();
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            Raylib.UnloadTexture(t.Texture);
        }
        textures.Clear();
        foreach (var t in namedTextures.Values)
        {
            if (t is { } tex)
            {
                Raylib.UnloadTexture(tex);
            }
        }
        namedTextures.Clear();
        if (ownsFont)
        {
            Raylib.UnloadFont(font);
        }
    }

    private bool clipping;
    private Qentor.Engine.Rect clipRect;

    // Scissoring flushes the batch, so it changes only where the clip rectangle does.
    private void Clip(bool on, Qentor.Engine.Rect rect, Matrix3x2 toScreen)
    {
        if (on == clipping && (!on || rect == clipRect))
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (clipping)
        {
            Raylib.EndScissorMode();
        }
        clipping = on;
        clipRect = rect;
        if (on)
        {
            var a = Vector2.Transform(new Vector2(rect.XMin, rect.YMin), toScreen);
            var b = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), toScreen);
            int x = (int)MathF.Floor(MathF.Min(a.X, b.X)), y = (int)MathF.Floor(Screen.Height - MathF.Max(a.Y, b.Y));
            int w = (int)MathF.Ceiling(MathF.Abs(b.X - a.X)), h = (int)MathF.Ceiling(MathF.Abs(b.Y - a.Y));
            Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
        }
    }

    private static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    private static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    // Screen points have their origin at the bottom-left; raylib's 2D space starts at the top.
    private static Vector2 ToRaylib(Vector2 screen) => new(screen.X, Screen.Height - screen.Y);

    // Where an element's points land in the window: one matrix for an overlay, through the camera
    // for a world canvas. A value passed by reference, so drawing allocates no closure per element.
    private struct Projection
    {
        private readonly Matrix3x2 localToCanvas;
        private readonly Canvas? worldCanvas;
        private readonly Camera? camera;

        /// <summary>An overlay element: <paramref name="localToScreen"/> takes it straight to screen pixels.</summary>
        public Projection(Matrix3x2 localToScreen) => localToCanvas = localToScreen;

        public Projection(Matrix3x2 localToCanvas, Canvas worldCanvas, Camera camera)
        {
            this.localToCanvas = localToCanvas;
            this.worldCanvas = worldCanvas;
            this.camera = camera;
        }

        /// <summary>True once a projected point fell behind the camera's near plane: the element is not drawn.</summary>
        public bool Behind { get; private set; }

        public Vector2 Project(Vector2 local)
        {
            var p = Vector2.Transform(local, localToCanvas);
            if (camera is null)
            {
                return ToRaylib(p);
            }
            var s = camera.WorldToScreenPoint(worldCanvas!.CanvasToWorld(p));
            if (s.Z <= camera.NearClipPlane)
            {
                Behind = true;
            }
            return ToRaylib(new Vector2(s.X, s.Y));
        }
    }

    private void DrawElement(in UiElement e, ref Projection projection)
    {
        var color = e.Graphic.DrawColor;
        float alpha = color.A * e.Alpha;
        if (alpha <= 0.002f)
        {
            return;
        }
        switch (e.Graphic)
        {
            case Image image:
                vertices.Clear();
                ImageGeometry.Build(image, e.Rect, vertices);
                if (vertices.Count == 0)
                {
                    return;
                }
                projected.Clear();
                foreach (var v in vertices)
                {
                    projected.Add(projection.Project(v.Position));
                }
                if (projection.Behind)
                {
                    return;
                }
                DrawTriangles(TextureOf(image.Sprite), projected, color with { A = alpha });
                break;
            case Label label:
                DrawLabel(label, e.Rect, ref projection, color with { A = alpha }, e.Alpha);
                break;
        }
    }

    // Triangles go out as quads with the last corner repeated: raylib's batch keeps its texture only
    // while the draw mode stays the same, and its own textured drawing (text included) uses quads.
    private void DrawTriangles(uint textureId, List<Vector2> projected, EColor color)
    {
        var c = ToRaylib(color);
        Rlgl.CheckRenderBatchLimit(projected.Count / 3 * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 2 < projected.Count; i += 3)
        {
            Corner(i, projected);
            Corner(i + 1, projected);
            Corner(i + 2, projected);
            Corner(i + 2, projected);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Corner(int i, List<Vector2> projected)
    {
        var uv = vertices[i].Uv;
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(projected[i].X, projected[i].Y);
    }

    private void DrawLabel(Label label, Qentor.Engine.Rect rect, ref Projection projection, EColor color, float groupAlpha)
    {
        string text = label.Text;
        if (IsCaretShown(label))
        {
            text += "|";
        }
        if (text.Length == 0)
        {
            return;
        }
        var bl = projection.Project(new Vector2(rect.XMin, rect.YMin));
        var tl = projection.Project(new Vector2(rect.XMin, rect.YMax));
        var tr = projection.Project(new Vector2(rect.XMax, rect.YMax));
        if (projection.Behind)
        {
            return;
        }
        float pxPerUnit = rect.Height > 0f ? Vector2.Distance(bl, tl) / rect.Height : (rect.Width > 0f ? Vector2.Distance(tl, tr) / rect.Width : 1f);
        float size = label.FontSize * pxPerUnit;
        if (size < 2f)
        {
            return;
        }
        float left = MathF.Min(tl.X, tr.X), top = MathF.Min(tl.Y, tr.Y);
        float width = MathF.Abs(tr.X - tl.X), height = MathF.Abs(bl.Y - tl.Y);
        Wrap(text, label.HorizontalOverflow == HorizontalWrapMode.Wrap ? width : float.PositiveInfinity, size);
        float lineStep = size * label.LineSpacing;
        float block = lineStep * (lines.Count - 1) + size;
        int col = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
        float y = top + (height - block) * (row * 0.5f);
        var main = ToRaylib(color);
        var outline = ToRaylib(label.OutlineColor with { A = label.OutlineColor.A * groupAlpha });
        float ow = label.OutlineWidth * pxPerUnit;
        foreach (var line in lines)
        {
            float w = Raylib.MeasureTextEx(font, line, size, 0f).X;
            var at = new Vector2(MathF.Round(left + (width - w) * (col * 0.5f)), MathF.Round(y));
            if (ow > 0f && outline.A > 0)
            {
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    Raylib.DrawTextEx(font, line, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow, size, 0f, outline);
                }
            }
            Raylib.DrawTextEx(font, line, at, size, 0f, main);
            y += lineStep;
        }
    }

    // Greedy word wrap into this.lines; a word longer than the width breaks between characters.
    private void Wrap(string text, float width, float size)
    {
        lines.Clear();
        // Most labels are one line that fits: no split, no garbage, every frame.
        if (!text.Contains('\n') && (float.IsPositiveInfinity(width) || Raylib.MeasureTextEx(font, text, size, 0f).X <= width))
        {
            lines.Add(text);
            return;
        }
        foreach (var paragraph in text.Split('\n'))
        {
            if (float.IsPositiveInfinity(width) || Raylib.MeasureTextEx(font, paragraph, size, 0f).X <= width)
            {
                lines.Add(paragraph);
                continue;
            }
            string current = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (Raylib.MeasureTextEx(font, candidate, size, 0f).X <= width)
                {
                    current = candidate;
                    continue;
                }
                if (current.Length > 0)
                {
                    lines.Add(current);
                }
                current = word;
                while (current.Length > 1 && Raylib.MeasureTextEx(font, current, size, 0f).X > width)
                {
                    int n = current.Length - 1;
                    while (n > 1 && Raylib.MeasureTextEx(font, current[..n], size, 0f).X > width)
                    {
                        n--;
                    }
                    lines.Add(current[..n]);
                    current = current[n..];
                }
            }
            lines.Add(current);
        }
    }

    private static bool IsCaretShown(Label label)
    {
        var field = label.GetComponentInParent<InputField>();
        return field is { IsFocused: true } && field.TextComponent == label && (int)(Raylib.GetTime() * 2.0) % 2 == 0;
    }

    private uint TextureOf(Sprite? sprite)
    {
        if (sprite is null)
        {
            return Rlgl.GetTextureIdDefault();
        }
        if (sprite.Texture is ETexture2D tex && tex.HasPixels)
        {
            return Upload(tex).Id;
        }
        if (sprite.Texture is null && Named(sprite.Name) is { } named)
        {
            return named.Id;
        }
        return Rlgl.GetTextureIdDefault();
    }

    private RTexture Upload(ETexture2D tex)
    {
        if (textures.TryGetValue(tex, out var cached))
        {
            if (cached.Version == tex.Version && cached.Texture.Width == tex.Width && cached.Texture.Height == tex.Height)
            {
                if (cached.Used != frame)
                {
                    textures[tex] = cached with { Used = frame };
                }
                return cached.Texture;
            }
            if (cached.Texture.Width == tex.Width && cached.Texture.Height == tex.Height)
            {
                fixed (Color32* p = tex.RawPixels)
                {
                    Raylib.UpdateTexture(cached.Texture, p);
                }
                textures[tex] = (cached.Texture, tex.Version, frame);
                return cached.Texture;
            }
            Raylib.UnloadTexture(cached.Texture);
        }
        // Rows go up as stored (bottom row first), so a texture coordinate's v counts up from the bottom as the engine's do.
        var image = Raylib.GenImageColor(tex.Width, tex.Height, new RColor(0, 0, 0, 0));
        var src = tex.RawPixels;
        var dst = new Span<Color32>(image.Data, tex.Width * tex.Height);
        src.CopyTo(dst);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, tex.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        textures[tex] = (texture, tex.Version, frame);
        return texture;
    }

    // A sprite known only by name is looked for once as a PNG beside the executable; the image is flipped so v counts up.
    private RTexture? Named(string name)
    {
        if (namedTextures.TryGetValue(name, out var cached))
        {
            return cached;
        }
        RTexture? result = null;
        string path = Path.Combine(AppContext.BaseDirectory, SpriteFolder, name + ".png");
        if (File.Exists(path))
        {
            var image = Raylib.LoadImage(path);
            Raylib.ImageFlipVertical(ref image);
            var t = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            result = t;
        }
        else
        {
            Log.Warning($"UI: no image for sprite '{name}' at {path}; drawn as a plain rectangle.");
        }
        namedTextures[name] = result;
        return result;
    }

    // Textures of destroyed images, and those nothing drew for a while (the sprites of a finished scene), are freed every so often.
    private void PruneTextures()
    {
        if (textures.Count == 0 || frame % Rendering.GpuCache.SweepEvery != 0)
        {
            return;
        }
        List<ETexture2D>? dead = null;
        foreach (var (t, cached) in textures)
        {
            if (t.IsDestroyed || frame - cached.Used > Rendering.GpuCache.UnusedFrames)
            {
                (dead ??= new()).Add(t);
            }
        }
        if (dead is null)
        {
            return;
        }
        foreach (var t in dead)
        {
            Raylib.UnloadTexture(textures[t].Texture);
            textures.Remove(t);
        }
    }

    private static RColor ToRaylib(EColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
