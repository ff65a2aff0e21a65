/*
 * Holds the GLSL source of a vertex and a fragment stage that work as a pair, along with the
 * numbers that C# code and shader must agree on. The vertex stage turns sun, ambient, sky and
 * point lights into two interpolated values: fragLight, which multiplies the surface colour, and
 * fragAdd, which is added on top for highlight and rim. The fragment stage picks the base colour,
 * combines it with those two and then blends in fog by distance. Both stages read the same mode
 * and viewPosition uniforms, and the out names of the first must match the in names of the second.
 */
namespace Qentor.Desktop;

/// <summary>GLSL of the one surface program: lit, unlit and the checkpoint's two-colour fill, chosen per draw by a uniform.</summary>
internal static class SurfaceShader
{
    /// <summary>
    /// The shader text repeats these values as plain literals (mode == 1, mode == 2, arrays of size
    /// 4), so a change here must be made there too. Lit has no branch of its own: it is what runs
    /// when neither test matches, and fill is lit the same way. The point light loop runs to
    /// pointCount, which must not exceed MaxPointLights.
    /// </summary>
    public const int ModeLit = 0;
    public const int ModeUnlit = 1;
    public const int ModeFill = 2;
    public const int MaxPointLights = 4;

    // Lighting is worked out per vertex: the level is boxes whose faces have one normal each, so
    // this loses nothing there, and software GL spends far less per pixel. Per pixel remain the
    // checkpoint's fill line and the fog.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform int mode;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 viewPosition;
        uniform int pointCount;
        uniform vec4 pointPositions[4];
        uniform vec4 pointColors[4];
        out vec3 fragPosition;
        out vec3 fragLight;
        out vec3 fragAdd;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            if (mode == 1)
            {
                fragLight = vec3(1.0);
                fragAdd = vec3(0.0);
                return;
            }
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // Sky from above, a darker bounce from below.
            float up = n.y * 0.5 + 0.5;
            vec3 light = ambient * mix(0.65, 1.1, up);
            float diffuse = max(dot(n, -sunDirection), 0.0);
            light += sunColor * diffuse;
            vec3 toEye = normalize(viewPosition - fragPosition);
            vec3 halfway = normalize(toEye - sunDirection);
            float s = max(dot(n, halfway), 0.0);
            s *= s; s *= s; s *= s; s *= s; s *= s;
            float specular = s * 0.18 * step(0.0, diffuse);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPositions[i].xyz - fragPosition;
                float fall = clamp(1.0 - length(d) / pointPositions[i].w, 0.0, 1.0);
                light += pointColors[i].rgb * pointColors[i].a * max(dot(n, normalize(d)), 0.0) * fall * fall;
            }
            // Rim light keeps silhouettes readable against the floor.
            float r = 1.0 - max(dot(n, toEye), 0.0);
            float rim = r * r * r * 0.25;
            fragLight = light;
            fragAdd = vec3(specular) + skyColor * rim;
        }
        """;

    /// <summary>
    /// In fill mode the base colour is replaced, so texture and tint drop out above the level only
    /// as far as colDiffuse remains. With heightRange (2, 4), a fragment at y = 3 has h = 0.5 and
    /// takes color2 once fill reaches 0.5; the 1e-5 floor avoids dividing by zero for a flat model.
    /// Fog applies to unlit surfaces too and is off unless fogRange.y exceeds fogRange.x: with (10,
    /// 30), a distance of 20 gives an even mix. Alpha comes from the base colour alone.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragLight;
        in vec3 fragAdd;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform int textured;
        uniform vec4 colDiffuse;
        uniform int mode;
        uniform vec4 color2;
        uniform float fill;
        uniform vec2 heightRange;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse;
            if (textured == 1)
            {
                // Render textures are stored bottom row first.
                base *= texture(texture0, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y));
            }
            if (mode == 2)
            {
                // The capturing colour rises from the bottom of the model (its world box) up to the fill level.
                float h = (fragPosition.y - heightRange.x) / max(heightRange.y - heightRange.x, 1e-5);
                base = h <= fill ? color2 : colDiffuse;
            }
            vec3 rgb = base.rgb * fragLight + fragAdd;
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((length(viewPosition - fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;
}
