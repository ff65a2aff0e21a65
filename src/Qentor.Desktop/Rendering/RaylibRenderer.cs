using Qentor.Engine;
using Raylib_cs;
using Camera = Qentor.Engine.Camera;

namespace Qentor.Desktop.Rendering;

/// <summary>
/// Draws the engine's scene with raylib in the render phase of every frame, as a list of passes:
/// the sun's shadow map once, then for every camera its opaque, sky, transparent and outline
/// passes (cameras with a target texture first, so a view that shows one sees this frame's
/// image, then the window's cameras by depth), then the screen effects that put the window
/// cameras' image on the window, the checkpoints' letters over it, and the interface once over the
/// finished image. Must be
/// created after the window exists.
/// </summary>
/// <remarks>
/// The window's cameras draw into one scene target when the quality asks for anti-aliasing or a
/// render scale below 1; otherwise straight into the window, as cheap as it gets.
/// </remarks>
internal sealed class RaylibRenderer : IDisposable
{
    private readonly RenderContext context;
    private readonly ShadowPass shadowPass;
    private readonly Ui.UiRenderer interfaceUi;
    private readonly RenderPass[] cameraPasses;
    private readonly OutlinePass outlinePass;
    private readonly ScreenEffectsPass screenEffects;
    private readonly InterfacePass interfacePass;
    private GraphicsQuality? qualityOverride;
    private readonly CameraFrame frame;
    private bool hooked;

    /// <param name="quality">A quality for this run instead of the player's setting (the command line's choice).</param>
    public RaylibRenderer(GraphicsQuality? quality = null)
    {
        qualityOverride = quality;
        context = new RenderContext();
        frame = new CameraFrame { Counter = context };
        shadowPass = new ShadowPass(context);
        outlinePass = new OutlinePass(context);
        cameraPasses =
        [
            new OpaquePass(context),
            new SkyPass(context),
            new TransparentPass(context),
            outlinePass,
            new GizmoPass(),
        ];
        screenEffects = new ScreenEffectsPass(context);
        interfaceUi = new Ui.UiRenderer(context.Font);
        interfacePass = new InterfacePass(interfaceUi);
        ApplySettings();
        UserSettings.Changed += OnSettingsChanged;
    }

    /// <summary>The quality level drawn at.</summary>
    public QualityProfile Quality => context.Quality;

    /// <summary>Share of the window's resolution the scene is drawn at (the quality's times the player's).</summary>
    public float RenderScale { get; private set; } = 1f;

    /// <summary>The font of world texts, also used by the window's own overlays.</summary>
    public Font Font => context.Font;

    /// <summary>When false the render phase draws nothing (a screenshot run draws only its last frame).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>When false the interface is not drawn over the scene (clean shots); it still runs.</summary>
    public bool DrawInterface { get; set; } = true;

    /// <summary>Outline commands run in the last frame, over all cameras.</summary>
    public int OutlineCommandsRun => outlinePass.CommandsRun;

    /// <summary>Meshes drawn in the last frame, over all cameras.</summary>
    public int DrawCalls => context.DrawCalls;

    /// <summary>Vertices of the meshes drawn in the last frame, over all cameras.</summary>
    public int VerticesDrawn => context.VerticesDrawn;

    /// <summary>Milliseconds the last drawn frame's scene took to record.</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>The passes in the order they run, the interface last.</summary>
    public IEnumerable<RenderPass> Passes => cameraPasses.Prepend(shadowPass).Append(screenEffects).Append(interfacePass);

    public void Hook()
    {
        if (!hooked)
        {
            Runtime.RenderHook = Render;
            hooked = true;
        }
    }

    public void Dispose()
    {
        UserSettings.Changed -= OnSettingsChanged;
        if (hooked)
        {
            if (Runtime.RenderHook == Render)
            {
                Runtime.RenderHook = null;
            }
            hooked = false;
        }
        foreach (var pass in Passes)
        {
            pass.Dispose();
        }
        context.Dispose();
    }

    /// <summary>GPU resources held: custom meshes, render targets and interface textures (for memory checks).</summary>
    internal (int Meshes, int Targets, int InterfaceTextures) GpuResources => (context.Meshes.CustomCount, context.TargetCount, interfaceUi.TextureCount);

    /// <summary>The GPU image of a camera's target texture, for the interface to show (a scope view).</summary>
    public bool TryGetTarget(RenderTexture rt, out RenderTexture2D target) => context.TryGetTarget(rt, out target);

    private void Render()
    {
        if (!Enabled)
        {
            return;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        context.DrawCalls = 0;
        context.VerticesDrawn = 0;
        outlinePass.BeginFrame();
        foreach (var r in RenderWorld.Renderers)
        {
            r.IsVisible = false;
        }
        var cameras = RenderWorld.CamerasByDepth;
        if (cameras.Count == 0)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        }
        var standIn = StandIn(cameras);
        if (standIn is not null)
        {
            using (StandInLook(standIn))
            {
                frame.Begin(standIn, Screen.Width, Screen.Height, onScreen: true, offscreen: false);
                shadowPass.Run(frame);
            }
        }
        else if (cameras.Count > 0)
        {
            frame.Begin(Camera.Main ?? cameras[0], Screen.Width, Screen.Height, onScreen: true, offscreen: false);
            shadowPass.Run(frame);
        }
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is not null)
            {
                DrawCamera(cam, offscreen: false);
            }
        }
        bool offscreen = context.Quality.Antialiasing || RenderScale < 0.999f || AnyNeedsTexture(cameras);
        bool begun = false;
        if (standIn is not null)
        {
            if (offscreen)
            {
                screenEffects.BeginScene(Scaled(Screen.Width), Scaled(Screen.Height));
                begun = true;
            }
            using (StandInLook(standIn))
            {
                DrawCamera(standIn, offscreen);
            }
        }
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is null)
            {
                if (offscreen && !begun)
                {
                    screenEffects.BeginScene(Scaled(Screen.Width), Scaled(Screen.Height));
                    begun = true;
                }
                DrawCamera(cam, offscreen);
            }
        }
        if (begun)
        {
            screenEffects.EndScene();
        }
        screenEffects.Run(frame);
        if (DrawInterface)
        {
            // The letters over the points belong with the interface: a clean shot leaves both out.
            LetterMarks.Draw(context.Font);
            interfacePass.Run(frame);
        }
        RenderWorld.ReportVisibility();
        context.EndFrame();
        LastDrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void DrawCamera(Camera cam, bool offscreen)
    {
        var rt = cam.TargetTexture;
        if (rt is not null)
        {
            Raylib.BeginTextureMode(context.Target(rt));
        }
        if (offscreen)
        {
            frame.Begin(cam, Scaled(Screen.Width), Scaled(Screen.Height), onScreen: true, offscreen: true);
            frame.Target = screenEffects.Target;
        }
        else
        {
            frame.Begin(cam, cam.TargetWidth, cam.TargetHeight, onScreen: rt is null, offscreen: false);
            frame.Target = rt is null ? null : context.Target(rt);
        }
        var (vx, vy, vw, vh) = frame.Viewport;
        if (frame.Partial)
        {
            // Scissor rectangles are top-left based; the camera rectangle is bottom-left based.
            Raylib.BeginScissorMode(vx, frame.TargetHeight - vy - vh, vw, vh);
        }
        foreach (var pass in cameraPasses)
        {
            pass.Run(frame);
        }
        frame.End3D();
        if (frame.Partial)
        {
            Raylib.EndScissorMode();
        }
        if (rt is not null)
        {
            Raylib.EndTextureMode();
        }
    }

    /// <summary>
    /// The camera to draw the world through when no window camera paints the image under the
    /// others: a match's first frame, in which the player's view is made by a start that runs only
    /// in the next frame, while the gun camera drawn over it is already at the player's eyes.
    /// Null when some window camera clears to the sky or a colour.
    /// </summary>
    internal static Camera? StandIn(IReadOnlyList<Camera> cameras)
    {
        Camera? lowest = null;
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is not null)
            {
                continue;
            }
            if (cam.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor)
            {
                return null;
            }
            lowest ??= cam;
        }
        return lowest;
    }

    /// <summary>What a stand-in view shows: the player's view sees all but the first-person weapon and the player's own body.</summary>
    internal const int StandInMask = LayerMask.AllLayers & ~(1 << Qentor.Game.Content.ContentLayers.Weapon) & ~(1 << Qentor.Game.Content.ContentLayers.Player);

    // The stand-in looks at the world as the player's view does (the sky, the player's layers) until disposed.
    private static RestoreLook StandInLook(Camera cam)
    {
        var look = new RestoreLook(cam, cam.ClearFlags, cam.CullingMask);
        cam.ClearFlags = CameraClearFlags.Skybox;
        cam.CullingMask = StandInMask;
        return look;
    }

    private readonly record struct RestoreLook(Camera Camera, CameraClearFlags Clear, int Mask) : IDisposable
    {
        public void Dispose() => (Camera.ClearFlags, Camera.CullingMask) = (Clear, Mask);
    }

    private static bool AnyNeedsTexture(IReadOnlyList<Camera> cameras)
    {
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is null && OutlinePass.Needed(cam))
            {
                return true;
            }
        }
        return false;
    }

    private int Scaled(int pixels) => Math.Max(1, (int)MathF.Round(pixels * RenderScale));

    private void OnSettingsChanged(string key)
    {
        if (key is "quality" or "renderScale")
        {
            // A quality the player picks in the game wins over the one the command line gave.
            if (key == "quality")
            {
                qualityOverride = null;
            }
            ApplySettings();
        }
    }

    // Quality and render scale come from the player's settings (unless the command line chose a
    // quality) and apply from the next frame.
    private void ApplySettings()
    {
        context.Quality = QualityProfile.For(qualityOverride ?? UserSettings.Quality);
        RenderScale = context.Quality.EffectiveScale(UserSettings.RenderScale);
    }
}
