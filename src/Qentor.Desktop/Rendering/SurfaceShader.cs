namespace Qentor.Desktop.Rendering;

/// <summary>
/// GLSL of the one surface program: lit, unlit and the checkpoint's two-colour fill,
/// chosen per draw by a uniform, with the sun's shadow, procedural surface detail by the kind of
/// level prop, a little occlusion where walls meet the floor, and distance fog.
/// </summary>
internal static class SurfaceShader
{
    public const int ModeLit = 0;
    public const int ModeUnlit = 1;
    public const int ModeFill = 2;
    public const int MaxPointLights = 4;

    /// <summary>Surface kinds: the pattern drawn over a level prop's colour (0 is plain).</summary>
    public const int SurfacePlain = 0;
    public const int SurfaceFloor = 1;
    public const int SurfaceWall = 2;
    public const int SurfaceBuilding = 3;
    public const int SurfaceCrate = 4;
    public const int SurfaceBarrel = 5;
    public const int SurfaceSandbag = 6;
    public const int SurfaceFence = 7;

    /// <summary>Level grounds: each draws its own colours, which the material's colour tints.</summary>
    public const int SurfaceGroundTiles = 8;
    public const int SurfaceGroundPaving = 9;
    public const int SurfaceGroundConcrete = 10;
    public const int SurfaceGroundDirt = 11;
    public const int SurfaceGroundPlanks = 12;
    public const int SurfaceGroundGrass = 13;

    /// <summary>Segments of the path some grounds draw (a gravel path, painted lane lines).</summary>
    public const int GroundPathSegments = 4;

    /// <summary>Whether a surface kind is the floor things stand on (it receives shadows and casts none).</summary>
    public static bool IsGround(int surface) => surface == SurfaceFloor || surface >= SurfaceGroundTiles;

    // Lighting is worked out per vertex (the level is boxes whose faces have one normal each, so
    // this loses nothing there, and software GL spends far less per pixel); the sun's share is
    // kept apart so the shadow can take it away per pixel.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProj;
        uniform int mode;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 viewPosition;
        uniform int pointCount;
        uniform vec4 pointPositions[4];
        uniform vec4 pointColors[4];
        uniform float shadowNormalOffset;
        out vec3 fragPosition;
        out vec3 fragLocal;
        out vec3 fragLocalNormal;
        out vec3 fragNormal;
        out vec3 fragLight;
        out vec3 fragSun;
        out vec3 fragAdd;
        out vec2 fragTexCoord;
        out vec4 fragShadow;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragLocal = vertexPosition;
            fragLocalNormal = vertexNormal;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragNormal = n;
            if (mode == 1)
            {
                fragLight = vec3(1.0);
                fragSun = vec3(0.0);
                fragAdd = vec3(0.0);
                fragShadow = vec4(0.0);
                return;
            }
            // Sky from above, a darker bounce from below.
            float up = n.y * 0.5 + 0.5;
            vec3 light = ambient * mix(0.75, 0.9, up);
            float diffuse = max(dot(n, -sunDirection), 0.0);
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
            fragSun = sunColor * diffuse * 0.92;
            fragAdd = vec3(specular);
            fragAdd += skyColor * rim;
            // Looked up a little off the surface along its normal, more so where the sun grazes
            // it: that keeps the surface from shadowing itself (acne) without lifting the
            // shadow off the objects that cast it.
            float graze = 1.0 - max(dot(n, -sunDirection), 0.0);
            fragShadow = lightViewProj * vec4(fragPosition + n * shadowNormalOffset * (0.5 + 1.5 * graze), 1.0);
        }
        """;

    /// <summary>
    /// The fragment program, compiled once per variant with MODE, SURFACE, SHADOW_TAPS and
    /// TEXTURED defined: software GL runs every branch of a shader for every pixel, so each
    /// variant holds only the code its draws need.
    /// </summary>
    public const string Fragment = """
        in vec3 fragPosition;
        in vec3 fragLocal;
        in vec3 fragLocalNormal;
        in vec3 fragNormal;
        in vec3 fragLight;
        in vec3 fragSun;
        in vec3 fragAdd;
        in vec2 fragTexCoord;
        in vec4 fragShadow;
        uniform sampler2D texture0;
        uniform sampler2DShadow texture1;
        uniform vec4 colDiffuse;
        uniform vec3 objectScale;
        uniform vec4 color2;
        uniform float fill;
        uniform vec2 heightRange;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float shadowTexel;
        uniform float groundHeight;
        uniform vec4 groundPath[4];
        uniform float groundPathWidth;
        out vec4 finalColor;

        float hash(vec2 p)
        {
            return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
        }

        // 0 on a seam line, 1 away from it; lines every `period` along each axis of p.
        float seams(vec2 p, vec2 period, float width)
        {
            vec2 q = abs(fract(p / period + 0.5) - 0.5) * period;
            vec2 w = max(fwidth(p) * 0.75, vec2(width));
            vec2 s = smoothstep(w * 0.5, w, q);
            return min(s.x, s.y);
        }

        // The face's own 2D coordinates: world units across it, the second one upward on walls.
        vec2 faceCoords(vec3 p, vec3 n)
        {
            vec3 a = abs(n);
            if (a.y > 0.5) return p.xz;
            return a.x > a.z ? p.zy : p.xy;
        }

        float shadowAt()
        {
        #if SHADOW_TAPS == 0
            return 1.0;
        #else
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            // Outside the map (beyond the level) is lit.
            vec3 inside = step(vec3(0.0), p) * step(p, vec3(1.0));
            float out_ = 1.0 - inside.x * inside.y * inside.z;
        #if SHADOW_TAPS == 1
            return max(texture(texture1, p), out_);
        #elif SHADOW_TAPS == 4
            float t = shadowTexel;
            float sum = texture(texture1, p + vec3(-0.5 * t, -0.5 * t, 0.0));
            sum += texture(texture1, p + vec3(0.5 * t, -0.5 * t, 0.0));
            sum += texture(texture1, p + vec3(-0.5 * t, 0.5 * t, 0.0));
            sum += texture(texture1, p + vec3(0.5 * t, 0.5 * t, 0.0));
            return max(sum * 0.25, out_);
        #else
            float t = shadowTexel;
            float sum = 0.0;
            for (int y = -1; y <= 1; y++)
                for (int x = -1; x <= 1; x++)
                    sum += texture(texture1, p + vec3(float(x) * t, float(y) * t, 0.0));
            return max(sum / 9.0, out_);
        #endif
        #endif
        }

        #if SURFACE >= 8
        float vnoise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            float a = hash(i), b = hash(i + vec2(1.0, 0.0)), c = hash(i + vec2(0.0, 1.0)), d = hash(i + vec2(1.0, 1.0));
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        }

        // Distance from p to the level's path (far when it has none).
        float pathDistance(vec2 p)
        {
            float d = 1e5;
            for (int i = 0; i < 4; i++)
            {
                vec2 a = groundPath[i].xy, b = groundPath[i].zw;
                vec2 ab = b - a;
                float t = clamp(dot(p - a, ab) / max(dot(ab, ab), 1e-4), 0.0, 1.0);
                d = min(d, length(p - a - ab * t));
            }
            return d;
        }

        // The ground's own colour at this point; `wet` is how glossy it is there.
        vec3 ground(out float wet)
        {
            vec2 p = fragPosition.xz;
            wet = 0.0;
        #if SURFACE == 8
            // Square tiles of two metres with a faint tone of their own.
            vec2 cell = floor(p / 2.0);
            return vec3(0.561, 0.639, 0.478) * mix(0.78, 1.0, seams(p, vec2(2.0), 0.03)) * (0.95 + 0.08 * hash(cell));
        #elif SURFACE == 9
            // Stone pavers in running bond, each its own shade of warm grey, worn in patches.
            vec2 brick = vec2(0.6, 0.3);
            float row = floor(p.y / brick.y);
            vec2 q = vec2(p.x + mod(row, 2.0) * brick.x * 0.5, p.y);
            vec2 cell = floor(q / brick);
            float h = hash(cell);
            vec3 stone = mix(vec3(0.66, 0.61, 0.54), vec3(0.58, 0.57, 0.56), hash(cell + 17.0)) * (0.92 + 0.12 * h);
            // Far off, where a joint is thinner than a pixel, the joints blend into the stone's tone.
            float far = clamp(length(fwidth(p)) * 12.0, 0.0, 1.0);
            float joint = mix(seams(q, brick, 0.018), 0.82, far);
            return mix(vec3(0.40, 0.37, 0.34), stone, joint) * (0.9 + 0.12 * vnoise(p * 0.4));
        #elif SURFACE == 10
            // Poured concrete in four-metre slabs with stains, and painted lane lines along the path.
            vec2 cell = floor(p / 4.0);
            float stain = vnoise(p * 0.45) * 0.6 + vnoise(p * 1.9) * 0.4;
            vec3 c = vec3(0.58, 0.58, 0.57) * (0.94 + 0.07 * hash(cell)) * mix(0.84, 1.06, stain);
            c *= mix(0.62, 1.0, seams(p, vec2(4.0), 0.02));
            float lane = abs(pathDistance(p) - groundPathWidth * 0.5);
            float paint = 1.0 - smoothstep(0.06, 0.06 + max(fwidth(lane), 0.01), lane);
            return mix(c, vec3(0.85, 0.68, 0.16) * mix(0.8, 1.0, stain), paint * step(0.01, groundPathWidth));
        #elif SURFACE == 11
            // Packed red-brown dirt in drifts of lighter sand, with scattered pebbles.
            float n = vnoise(p * 0.22) * 0.6 + vnoise(p * 1.3) * 0.4;
            vec3 c = mix(vec3(0.55, 0.39, 0.26), vec3(0.76, 0.60, 0.43), n);
            vec2 g = p * 3.0;
            vec2 cell = floor(g);
            float h = hash(cell);
            float pebble = step(0.9, h) * (1.0 - smoothstep(0.12, 0.22, length(fract(g) - 0.5)));
            return c * (1.0 - 0.3 * pebble) * (0.95 + 0.1 * hash(floor(p * 11.0)));
        #elif SURFACE == 12
            // Weathered boards, thirty centimetres wide and staggered, dark and wet in puddles.
            float board = floor(p.y / 0.3);
            float along = p.x + hash(vec2(board, 1.0)) * 4.0;
            vec2 q = vec2(along, p.y);
            float tone = 0.8 + 0.3 * hash(vec2(board, floor(along / 4.0)));
            float grain = 0.9 + 0.14 * vnoise(vec2(along * 0.9, p.y * 16.0));
            float far = clamp(length(fwidth(p)) * 12.0, 0.0, 1.0);
            vec3 c = vec3(0.40, 0.34, 0.28) * tone * grain * mix(0.35, 1.0, mix(seams(q, vec2(4.0, 0.3), 0.014), 0.8, far));
            wet = smoothstep(0.5, 0.72, vnoise(p * 0.28));
            return c * mix(1.0, 0.62, wet);
        #else
            // Grass in patches of two greens, and a gravel path with a ragged edge.
            float n = vnoise(p * 0.35);
            vec3 grass = mix(vec3(0.28, 0.43, 0.18), vec3(0.44, 0.57, 0.25), n) * (0.9 + 0.16 * hash(floor(p * 13.0)));
            vec3 gravel = vec3(0.63, 0.60, 0.54) * (0.78 + 0.3 * hash(floor(p * 9.0)));
            float d = pathDistance(p) + (vnoise(p * 2.1) - 0.5) * 0.45;
            float w = groundPathWidth * 0.5;
            return mix(grass, gravel, 1.0 - smoothstep(w - 0.25, w + 0.05, d));
        #endif
        }
        #endif

        // Brightness of the pattern of a level prop at this point (1 where it is plain).
        float detail(vec3 n)
        {
            vec2 uv = faceCoords(fragPosition, n);
            bool top = abs(n.y) > 0.5;
            float h = fragPosition.y;
            float k = 1.0;
        #if SURFACE == 1
            // Concrete tiles of two metres with a faint tone of their own.
            vec2 cell = floor(uv / 2.0);
            k = mix(0.78, 1.0, seams(uv, vec2(2.0), 0.03)) * (0.95 + 0.08 * hash(cell));
        #elif SURFACE == 2 || SURFACE == 3
        #if SURFACE == 2
            vec2 panel = vec2(1.5, 1.0);
        #else
            vec2 panel = vec2(2.0, 1.5);
        #endif
            float row = floor(uv.y / panel.y);
            vec2 q = vec2(uv.x + row * panel.x * 0.5, uv.y);
            float side = mix(0.82, 1.0, seams(q, panel, 0.025)) * (0.96 + 0.06 * hash(floor(q / panel)));
            // A darker trim along the top edge and a plinth at the foot.
            side *= heightRange.y - h < 0.14 ? 0.8 : 1.0;
            side *= h - heightRange.x < 0.18 ? 0.88 : 1.0;
            k = top ? 1.05 : side;
        #elif SURFACE == 4
            // Planks inside a frame: local coordinates in metres across the face.
            vec3 m = fragLocal * objectScale;
            vec3 a = abs(fragLocalNormal);
            vec2 c = a.y > 0.5 ? m.xz : (a.x > a.z ? m.zy : m.xy);
            vec2 halfSize = (a.y > 0.5 ? objectScale.xz : (a.x > a.z ? objectScale.zy : objectScale.xy)) * 0.5;
            vec2 edge = halfSize - abs(c);
            float frame = min(edge.x, edge.y);
            float plank = floor(c.y / 0.22);
            float boards = mix(0.7, 1.0, seams(vec2(0.5, c.y), vec2(1.0, 0.22), 0.012)) * (0.92 + 0.12 * hash(vec2(plank, 3.0)));
            k = frame < 0.09 ? 0.78 * smoothstep(0.0, 0.02, frame) + 0.1 : boards;
        #elif SURFACE == 5
            // Two metal bands around the barrel and a rim at the top.
            float t = (h - heightRange.x) / max(heightRange.y - heightRange.x, 1e-4);
            float band = min(abs(t - 0.25), abs(t - 0.75));
            k = top ? 0.9 : (band < 0.04 ? 0.7 : 1.0);
        #elif SURFACE == 6
            // Stacked bags: rows of 20 cm, bags half a metre long, every other row offset.
            float row = floor(uv.y / 0.2);
            vec2 q = vec2(uv.x + mod(row, 2.0) * 0.25, uv.y);
            vec2 f = fract(q / vec2(0.5, 0.2)) - 0.5;
            k = top ? 0.95 : 0.72 + 0.34 * (1.0 - dot(f, f) * 2.6);
        #elif SURFACE == 7
            // Vertical slats with dark gaps between them.
            k = top ? 1.0 : mix(0.55, 1.0, seams(vec2(uv.x, 0.5), vec2(0.16, 1.0), 0.015));
        #endif
            return k;
        }

        void main()
        {
            vec4 base = colDiffuse;
        #if TEXTURED
            // Render textures are stored bottom row first.
            base *= texture(texture0, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y));
        #endif
        #if MODE == 2
            // The capturing colour rises from the bottom of the model (its world box) up to the fill level.
            float fh = (fragPosition.y - heightRange.x) / max(heightRange.y - heightRange.x, 1e-5);
            base = fh <= fill ? color2 : colDiffuse;
        #endif
        #if MODE == 1
            vec3 rgb = base.rgb;
        #else
            vec3 n = normalize(fragNormal);
        #if SURFACE == 0
            float k = 1.0;
            vec3 add = fragAdd;
        #elif SURFACE >= 8
            float wet;
            base.rgb *= ground(wet);
            float k = 1.0;
            // Wet boards shine: more of the sun's gloss, and the horizon mirrored at a grazing view.
            vec3 add = fragAdd * (0.35 + 2.5 * wet);
            float graze = 1.0 - abs(normalize(viewPosition - fragPosition).y);
            add += fogColor * wet * graze * graze * graze * 0.35;
        #else
            float k = detail(n);
            // Level surfaces keep their own colour: little rim or gloss washing them out at a distance.
            vec3 add = fragAdd * 0.35;
        #endif
            // A little occlusion where walls meet the floor.
            float ao = abs(n.y) < 0.5 ? mix(0.72, 1.0, smoothstep(0.0, 0.55, fragPosition.y - groundHeight)) : 1.0;
            float shadow = shadowAt();
            vec3 rgb = base.rgb * k * ao * (fragLight + fragSun * shadow) + add * mix(0.35, 1.0, shadow);
        #endif
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((length(viewPosition - fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f * f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>The header of one variant of the fragment program.</summary>
    public static string FragmentVariant(int mode, int surface, int shadowTaps, bool textured)
        => $"#version 330\n#define MODE {mode}\n#define SURFACE {surface}\n#define SHADOW_TAPS {shadowTaps}\n#define TEXTURED {(textured ? 1 : 0)}\n" + Fragment;

    /// <summary>Depth only, for the sun's shadow map.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
