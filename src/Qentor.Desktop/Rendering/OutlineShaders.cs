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

    public const string CopyFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, uv);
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
        out vec4 finalColor;
        void main()
        {
            vec2 dir = _OutlinePostProcessDirection.xy;
            if (pass >= 2)
            {
                vec4 info = texture(_InfoBuffer, uv);
                dir *= pass == 2 ? info.r : info.g;
            }
            vec4 a = texture(texture0, uv - 2.0 * dir);
            vec4 b = texture(texture0, uv - dir);
            vec4 c = texture(texture0, uv);
            vec4 d = texture(texture0, uv + dir);
            vec4 e = texture(texture0, uv + 2.0 * dir);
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

    /// <summary>The final blend: the band's colour (its rgb is premultiplied by coverage) over the scene, a little stronger than its coverage.</summary>
    public const string BlendFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 band = texture(texture0, uv);
            float a = clamp(band.a * 1.8, 0.0, 1.0);
            finalColor = vec4(band.rgb / max(band.a, 1e-4), a);
        }
        """;
}
