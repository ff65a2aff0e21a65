using System.Numerics;
using Raylib_cs;
using Shader = Raylib_cs.Shader;

namespace Qentor.Desktop.Rendering;

/// <summary>
/// Owns the scene target that the window's cameras draw into when the frame is drawn off screen
/// (a render scale below 1, anti-aliasing, or a camera whose commands read its own image), and
/// puts it on the window: stretched to the window's size, through an FXAA-style edge filter when
/// anti-aliasing is on. Reads the scene target; writes the window's colour.
/// </summary>
internal sealed class ScreenEffectsPass : RenderPass
{
    // Edges are found from the luma of the four diagonal neighbours and smoothed along them with
    // one pair of taps (the well-known fast approximate filter in its smallest form). Written
    // without branches: software GL would run both sides anyway.
    private const string FxaaSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            float nw = luma(texture(texture0, uv + vec2(-0.5, -0.5) * texel).rgb);
            float ne = luma(texture(texture0, uv + vec2(0.5, -0.5) * texel).rgb);
            float sw = luma(texture(texture0, uv + vec2(-0.5, 0.5) * texel).rgb);
            float se = luma(texture(texture0, uv + vec2(0.5, 0.5) * texel).rgb);
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-4.0), vec2(4.0)) * texel;
            vec3 a = texture(texture0, uv - dir * (1.0 / 6.0)).rgb;
            vec3 b = texture(texture0, uv + dir * (1.0 / 6.0)).rgb;
            finalColor = vec4((a + b) * 0.5, 1.0);
        }
        """;

    private readonly RenderContext context;
    private readonly Shader shader;
    private readonly int locTexel;
    private RenderTexture2D target;
    private bool hasTarget;

    public ScreenEffectsPass(RenderContext context)
    {
        this.context = context;
        shader = Raylib.LoadShaderFromMemory(null, FxaaSource);
        locTexel = Raylib.GetShaderLocation(shader, "texel");
    }

    public override string Name => "screen effects";

    /// <summary>True while this frame's window cameras draw into the scene target.</summary>
    public bool Active { get; private set; }

    /// <summary>The scene target of this frame (valid while <see cref="Active"/>).</summary>
    public RenderTexture2D Target => target;

    /// <summary>Starts drawing the window's cameras into a scene target of the given size.</summary>
    public void BeginScene(int width, int height)
    {
        if (!hasTarget || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (hasTarget)
            {
                Raylib.UnloadRenderTexture(target);
            }
            target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            hasTarget = true;
        }
        Raylib.BeginTextureMode(target);
        Active = true;
    }

    /// <summary>Stops drawing into the scene target (the image is put on the window by <see cref="RenderPass.Run"/>).</summary>
    public void EndScene()
    {
        Raylib.EndTextureMode();
    }

    protected override void Execute(CameraFrame frame)
    {
        if (!Active)
        {
            return;
        }
        Active = false;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var tex = target.Texture;
        Raylib.SetShaderValue(shader, locTexel, new Vector2(1f / tex.Width, 1f / tex.Height), ShaderUniformDataType.Vec2);
        bool smooth = context.Quality.Antialiasing;
        if (!smooth)
        {
            // A plain stretch needs no shader: the GL copies between framebuffers itself, cheaper than a textured quad.
            Rlgl.DrawRenderBatchActive();
            Gl.BindFramebuffer(Gl.ReadFramebuffer, target.Id);
            Gl.BindFramebuffer(Gl.DrawFramebuffer, 0);
            Gl.BlitFramebuffer(0, 0, tex.Width, tex.Height, 0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Gl.ColorBufferBit, Gl.Linear);
            Gl.BindFramebuffer(Gl.Framebuffer, 0);
            return;
        }
        Rlgl.DisableColorBlend();
        if (smooth)
        {
            Raylib.BeginShaderMode(shader);
        }
        // Render textures are stored bottom row first: a negative source height undoes the flip.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (smooth)
        {
            Raylib.EndShaderMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public override void Dispose()
    {
        if (hasTarget)
        {
            Raylib.UnloadRenderTexture(target);
            hasTarget = false;
        }
        Raylib.UnloadShader(shader);
    }
}
