using System.Numerics;
using Qentor.Engine;
using Raylib_cs;
using Shader = Raylib_cs.Shader;
using Texture2D = Raylib_cs.Texture2D;

namespace Qentor.Desktop.Rendering;

/// <summary>
/// The sky behind the opaque image of a camera that clears to the skybox: a gradient dome from
/// the horizon colour (which the fog fades to) up to the top colour, the sun's disc and glow, and
/// a layer of soft drifting clouds in the colour of the scene's cloud material (the creative
/// preset's cloud painter sets it). Drawn after the opaque meshes at the far plane, so only the
/// pixels nothing covers are shaded. Reads depth; writes colour.
/// </summary>
internal sealed class SkyPass : RenderPass
{
    private const int NoiseSize = 256;

    // The view ray through a point of the far plane, unnormalised, is linear across the screen
    // (the far point in homogeneous coordinates, less the eye scaled by its w), so the corners'
    // rays interpolate to every pixel's exactly and only the normalising is left per pixel.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 clipToWorld;
        uniform vec3 eye;
        out vec3 ray;
        void main()
        {
            vec4 far = clipToWorld * vec4(vertexPosition.xy, 1.0, 1.0);
            ray = far.xyz - eye * far.w;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        in vec3 ray;
        uniform sampler2D texture0;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec4 cloudColor;
        uniform vec2 cloudOffset;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(ray);
            float up = dir.y;
            vec3 sky = mix(horizonColor, topColor, pow(clamp(up, 0.0, 1.0), 0.55));
            sky = up < 0.0 ? horizonColor * mix(1.0, 0.88, clamp(-up * 4.0, 0.0, 1.0)) : sky;
            float toSun = max(dot(dir, -sunDirection), 0.0);
            // Whole powers by squaring: software GL spends far more on a pow.
            float s2 = toSun * toSun, s4 = s2 * s2, s8 = s4 * s4, s32 = s8 * s8 * s8 * s8;
            float s256 = s32 * s32;
            s256 *= s256;
            s256 *= s256;
            float s300 = s256 * s32 * s8 * s4;
            sky += sunColor * (s8 * s4 * 0.18 + s300 * 0.5);
        #if CLOUDS
            // Clouds on a flat layer overhead, thinning towards the horizon.
            if (up > 0.02 && cloudColor.a > 0.0)
            {
                vec2 uv = dir.xz / (up + 0.12) * 0.09 + cloudOffset;
                float n = texture(texture0, uv).r;
                float detail = fract(n * 4.0);
                float cover = smoothstep(0.5, 0.8, n);
                cover *= smoothstep(0.02, 0.22, up) * cloudColor.a;
                vec3 lit = cloudColor.rgb * mix(0.78, 1.02, detail) + sunColor * (s4 * s2) * 0.2;
                sky = mix(sky, lit, cover);
            }
        #endif
            float disc = smoothstep(0.99955, 0.9998, toSun);
            finalColor = vec4(sky + vec3(1.0, 0.97, 0.9) * disc, 1.0);
        }
        """;

    /// <summary>World units a second the cloud layer drifts.</summary>
    private static readonly Vector2 CloudDrift = new(0.004f, 0.0015f);

    private readonly RenderContext context;
    private readonly Shader withClouds;
    private readonly Shader clear;
    private readonly Texture2D noise;

    public SkyPass(RenderContext context)
    {
        this.context = context;
        withClouds = Raylib.LoadShaderFromMemory(VertexSource, "#version 330\n#define CLOUDS 1\n" + FragmentSource);
        clear = Raylib.LoadShaderFromMemory(VertexSource, "#version 330\n#define CLOUDS 0\n" + FragmentSource);
        noise = MakeNoise(NoiseSize);
    }

    public override string Name => "sky";

    protected override void Execute(CameraFrame frame)
    {
        var cam = frame.Camera;
        if (cam.ClearFlags != CameraClearFlags.Skybox)
        {
            return;
        }
        var cloudColor = CloudColor();
        // Low quality and a sky without clouds skip the cloud layer's per-pixel work.
        var shader = context.Quality.Clouds && cloudColor.A > 0f ? withClouds : clear;
        int locClipToWorld, locEye, locTop, locHorizon, locSunDir, locSunColor, locCloudColor, locCloudOffset;
        locClipToWorld = Raylib.GetShaderLocation(shader, "clipToWorld");
        locEye = Raylib.GetShaderLocation(shader, "eye");
        locTop = Raylib.GetShaderLocation(shader, "topColor");
        locHorizon = Raylib.GetShaderLocation(shader, "horizonColor");
        locSunDir = Raylib.GetShaderLocation(shader, "sunDirection");
        locSunColor = Raylib.GetShaderLocation(shader, "sunColor");
        locCloudColor = Raylib.GetShaderLocation(shader, "cloudColor");
        locCloudOffset = Raylib.GetShaderLocation(shader, "cloudOffset");
        frame.Begin3D();
        Rlgl.DrawRenderBatchActive();
        Matrix4x4.Invert(cam.WorldToCameraMatrix * cam.ProjectionMatrix, out var clipToWorld);
        var sun = RenderWorld.Sun;
        var sunDir = sun is null ? Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f)) : Vector3.Normalize(sun.Direction);
        var sunColor = sun is null ? new Vector3(0.9f) : RenderContext.Rgb(sun.Color) * sun.Intensity;
        Raylib.SetShaderValueMatrix(shader, locClipToWorld, Matrix4x4.Transpose(clipToWorld));
        Raylib.SetShaderValue(shader, locEye, frame.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locTop, RenderContext.Rgb(RenderSettings.SkyTopColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locHorizon, RenderContext.Rgb(RenderSettings.SkyHorizonColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locSunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locCloudColor, cloudColor.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locCloudOffset, CloudDrift * Time.GameTime, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(shader);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawClipSpaceQuad(noise.Id);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndShaderMode();
    }

    public override void Dispose()
    {
        Raylib.UnloadTexture(noise);
        Raylib.UnloadShader(withClouds);
        Raylib.UnloadShader(clear);
    }

    // The colour of the first cloud surface in the scene: the sky's clouds follow the painted ones; a scene without any has a clear sky.
    private static Qentor.Engine.Color CloudColor()
    {
        foreach (var r in RenderWorld.Renderers)
        {
            if (r is MeshRenderer mr && mr.MaterialCount > 0 && mr.GetSharedMaterial(0) is { } m && m.Shader.Name == Qentor.Engine.Shader.CloudName)
            {
                return m.Color with { A = 1f };
            }
        }
        return Qentor.Engine.Color.Clear;
    }

    // Tileable value noise in a few octaves, made once: the clouds' shapes.
    private static Texture2D MakeNoise(int size)
    {
        var rng = new System.Random(11);
        var img = Raylib.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 255));
        var values = new float[size * size];
        float amplitude = 0.5f, total = 0f;
        for (int cells = 4; cells <= 32; cells *= 2)
        {
            var lattice = new float[cells * cells];
            for (int i = 0; i < lattice.Length; i++)
            {
                lattice[i] = (float)rng.NextDouble();
            }
            for (int y = 0; y < size; y++)
            {
                float fy = (float)y / size * cells;
                int y0 = (int)fy;
                float ty = Smooth(fy - y0);
                for (int x = 0; x < size; x++)
                {
                    float fx = (float)x / size * cells;
                    int x0 = (int)fx;
                    float tx = Smooth(fx - x0);
                    float a = lattice[(y0 % cells) * cells + x0 % cells], b = lattice[(y0 % cells) * cells + (x0 + 1) % cells];
                    float c = lattice[((y0 + 1) % cells) * cells + x0 % cells], d = lattice[((y0 + 1) % cells) * cells + (x0 + 1) % cells];
                    values[y * size + x] += amplitude * Lerp(Lerp(a, b, tx), Lerp(c, d, tx), ty);
                }
            }
            total += amplitude;
            amplitude *= 0.5f;
        }
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int v = (int)(values[y * size + x] / total * 255f);
                Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(v, v, v, 255));
            }
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
