namespace Qentor.Desktop.Rendering;

/// <summary>
/// GLSL behind the outline effect's materials. Mesh programs (silhouette, masks, blank body,
/// info writer) draw with the camera's matrices; screen programs (the filter, the blits) draw a
/// quad over the whole target and read their source as texture0.
/// </summary>
internal static class OutlineShaders
{
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The silhouette and the info writer: the object in one colour (colDiffuse is "_Color").</summary>
    public const string FlatFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        }
        """;

    /// <summary>The blank body: clears the band where the body is.</summary>
    public const string BlankFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.0);
        }
        """;

    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 uv;
        void main()
        {
            uv = vertexPosition.xy * 0.5 + 0.5;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    // Screen programs read their source only inside "sourceArea" (uv of the first and last texel
    // centres the commands wrote this frame): beyond it a kept target holds an earlier frame.
    public const string CopyFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec4 sourceArea;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, clamp(uv, sourceArea.xy, sourceArea.zw));
        }
        """;

    /// <summary>
    /// The filter's four passes along "_OutlinePostProcessDirection": 0 soften (a five-tap
    /// Gaussian), 1 widen (the strongest of five taps), 2 and 3 the same with the step scaled by
    /// the info buffer (red: softening, green: widening).
    /// </summary>
    public const string PostprocessFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform sampler2D _InfoBuffer;
        uniform vec4 _OutlinePostProcessDirection;
        uniform int pass;
        uniform vec4 sourceArea;
        out vec4 finalColor;
        vec4 at(vec2 p) { return texture(texture0, clamp(p, sourceArea.xy, sourceArea.zw)); }
        void main()
        {
            vec2 dir = _OutlinePostProcessDirection.xy;
            if (pass >= 2)
            {
                vec4 info = texture(_InfoBuffer, uv);
                dir *= pass == 2 ? info.r : info.g;
            }
            vec4 a = at(uv - 2.0 * dir);
            vec4 b = at(uv - dir);
            vec4 c = at(uv);
            vec4 d = at(uv + dir);
            vec4 e = at(uv + 2.0 * dir);
            if (pass == 1 || pass == 3)
            {
                // Widening keeps the colour of the strongest neighbour.
                vec4 m = a.a > b.a ? a : b;
                m = c.a > m.a ? c : m;
                m = d.a > m.a ? d : m;
                m = e.a > m.a ? e : m;
                finalColor = m;
            }
            else
            {
                finalColor = a * 0.06 + b * 0.24 + c * 0.4 + d * 0.24 + e * 0.06;
            }
        }
        """;

    /// <summary>
    /// Passes 0 and 1 of the filter along x and then along y in one go ("dirX", "dirY"): the
    /// product of the two five-tap kernels, or the strongest of the 25 taps, rows in the order
    /// the second pass would take them, so the result is the pair's (one copy and one wait less).
    /// </summary>
    public const string FusedSoftenFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec2 dirX;
        uniform vec2 dirY;
        uniform vec4 sourceArea;
        out vec4 finalColor;
        const float w[5] = float[5](0.06, 0.24, 0.4, 0.24, 0.06);
        void main()
        {
            vec4 sum = vec4(0.0);
            for (int j = 0; j < 5; j++)
            {
                vec4 row = vec4(0.0);
                for (int i = 0; i < 5; i++)
                {
                    row += w[i] * texture(texture0, clamp(uv + float(i - 2) * dirX + float(j - 2) * dirY, sourceArea.xy, sourceArea.zw));
                }
                sum += w[j] * row;
            }
            finalColor = sum;
        }
        """;

    public const string FusedWidenFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec2 dirX;
        uniform vec2 dirY;
        uniform vec4 sourceArea;
        out vec4 finalColor;
        // The single pass's choice among its five taps, ties and all.
        vec4 strongest(vec4 a, vec4 b, vec4 c, vec4 d, vec4 e)
        {
            vec4 m = a.a > b.a ? a : b;
            m = c.a > m.a ? c : m;
            m = d.a > m.a ? d : m;
            return e.a > m.a ? e : m;
        }
        vec4 at(vec2 p) { return texture(texture0, clamp(p, sourceArea.xy, sourceArea.zw)); }
        vec4 row(vec2 p)
        {
            return strongest(at(p - 2.0 * dirX), at(p - dirX), at(p), at(p + dirX), at(p + 2.0 * dirX));
        }
        void main()
        {
            finalColor = strongest(row(uv - 2.0 * dirY), row(uv - dirY), row(uv), row(uv + dirY), row(uv + 2.0 * dirY));
        }
        """;

    /// <summary>The final blend: the band's colour (its rgb is premultiplied by coverage) over the scene, a little stronger than its coverage.</summary>
    public const string BlendFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec4 sourceArea;
        out vec4 finalColor;
        void main()
        {
            vec4 band = texture(texture0, clamp(uv, sourceArea.xy, sourceArea.zw));
            float a = clamp(band.a * 1.8, 0.0, 1.0);
            finalColor = vec4(band.rgb / max(band.a, 1e-4), a);
        }
        """;
}
