/*
 * Lays out each visible text in font pixels, x to the right and y down from the object's position,
 * and turns every glyph into a world-space quad. Draw first has SplitLines find the line ranges,
 * then measures each line with LineWidth, places the block by its anchor and finally emits the
 * quads. The two line arrays are scratch space shared by these steps and overwritten by each text,
 * so an instance cannot draw from two threads at once.
 */
using Qentor.Engine;
using Raylib_cs;
using Camera = Qentor.Engine.Camera;

namespace Qentor.Desktop.Rendering;

/// <summary>World-space texts drawn as glyph quads of the game's font.</summary>
internal sealed unsafe class WorldTexts(Font font)
{
    private const int RlQuads = 0x0007;

    /// <summary>
    /// Both arrays always have the same length and only grow; entries past the current text's line
    /// count are leftovers.
    /// </summary>
    private float[] lineWidths = new float[8];
    private Range[] lineRanges = new Range[8];

    // Texts are glyph quads in the object's XY plane (read from its -Z side, so an object whose
    // forward points away from the camera faces it), depth-tested against the scene.
    public void Draw(Camera cam)
    {
        if (RenderWorld.Texts.Count == 0 || font.GlyphCount == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(RlQuads);
        float texW = font.Texture.Width, texH = font.Texture.Height;
        foreach (var text in RenderWorld.Texts)
        {
            if (string.IsNullOrEmpty(text.Text) || (cam.CullingMask & (1 << text.GameObject.Layer)) == 0)
            {
                continue;
            }
            var t = text.Transform;
            var scale = t.LossyScale;
            // One font pixel in world units: a line of BaseSize pixels is LineHeight tall.
            float k = text.LineHeight / font.BaseSize;
            // These vectors turn font pixels into world units, object scale included. With
            // LineHeight 0.5 and BaseSize 32, k is 1/64, so a glyph 16 pixels wide covers 0.25
            // units at scale 1.
            var right = t.Right * (k * scale.X);
            var down = -t.Up * (k * scale.Y);
            var all = text.Text.AsSpan();
            int lineCount = SplitLines(all);
            float lineStep = font.BaseSize * text.LineSpacing;
            // Read only after SplitLines, which may have replaced the array with a larger one.
            var widths = lineWidths;
            float widest = 0f;
            for (int i = 0; i < lineCount; i++)
            {
                widths[i] = LineWidth(all[lineRanges[i]]);
                widest = MathF.Max(widest, widths[i]);
            }
            float blockH = lineStep * lineCount;
            // The anchor counts row by row in a 3 by 3 grid. Value 5 gives col 2 and row 1, so the
            // block ends at the origin horizontally and is centred on it vertically.
            int col = (int)text.Anchor % 3, row = (int)text.Anchor / 3;
            float left = -widest * (col * 0.5f);
            float top = -blockH * (row * 0.5f);
            var origin = t.Position;
            var c = RenderContext.ToRaylib(text.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            for (int li = 0; li < lineCount; li++)
            {
                // Alignment moves a line only within the widest line's width: for 60 in a block of
                // 100, centre adds 20 and right adds 40.
                float x = text.Alignment switch
                {
                    TextAlignment.Center => left + (widest - widths[li]) * 0.5f,
                    TextAlignment.Right => left + widest - widths[li],
                    _ => left,
                };
                float y = top + li * lineStep;
                foreach (var rune in all[lineRanges[li]].EnumerateRunes())
                {
                    int gi = Raylib.GetGlyphIndex(font, rune.Value);
                    var rec = font.Recs[gi];
                    var glyph = font.Glyphs[gi];
                    // Spaces and tabs draw nothing but still advance x below.
                    if (rune.Value != ' ' && rune.Value != '\t')
                    {
                        // The quad and its texture rectangle grow by the same padding, so the
                        // glyph keeps its size and gains only its margin in the atlas.
                        float pad = font.GlyphPadding;
                        float gx = x + glyph.OffsetX - pad, gy = y + glyph.OffsetY - pad;
                        float gw = rec.Width + 2 * pad, gh = rec.Height + 2 * pad;
                        var p0 = origin + right * gx + down * gy;
                        var p1 = p0 + right * gw;
                        var p2 = p1 + down * gh;
                        var p3 = p0 + down * gh;
                        float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                        float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                        Rlgl.TexCoord2f(u0, v0);
                        Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
                        Rlgl.TexCoord2f(u0, v1);
                        Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
                        Rlgl.TexCoord2f(u1, v1);
                        Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
                        Rlgl.TexCoord2f(u1, v0);
                        Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
                    }
                    // An advance of 0 falls back to the glyph's width. LineWidth uses the same
                    // rule and must keep doing so, or centred and right-aligned lines would drift.
                    x += glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX;
                }
            }
        }
        Rlgl.End();
        // Draws the queued glyphs while depth writes and culling are still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // Fills lineRanges (and sizes lineWidths) with the text's lines without allocating a string per line.
    private int SplitLines(ReadOnlySpan<char> text)
    {
        // One more line than there are newlines, matching what Split yields: "a\n\nb" has three,
        // the empty one being 0 wide but still taking a full line step.
        int n = text.Count('\n') + 1;
        if (lineRanges.Length < n)
        {
            // Doubling leaves room to spare, so ten lines allocate 20 entries. Old contents need
            // no copying, since ranges and widths are refilled for each text.
            lineRanges = new Range[n * 2];
            lineWidths = new float[n * 2];
        }
        int i = 0;
        foreach (var range in text.Split('\n'))
        {
            lineRanges[i++] = range;
        }
        return n;
    }

    private float LineWidth(ReadOnlySpan<char> line)
    {
        float w = 0f;
        // Runes join surrogate pairs, so a character outside the basic plane is looked up once
        // rather than as two halves.
        foreach (var rune in line.EnumerateRunes())
        {
            int gi = Raylib.GetGlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[gi];
            w += glyph.AdvanceX == 0 ? font.Recs[gi].Width : glyph.AdvanceX;
        }
        return w;
    }
}
