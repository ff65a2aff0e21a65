using System.Numerics;
using Qentor.Engine;
using Raylib_cs;
using Camera = Qentor.Engine.Camera;

namespace Qentor.Desktop.Rendering;

/// <summary>What the passes of one camera share while it is drawn: the camera, where it draws, and the meshes it sees.</summary>
internal sealed class CameraFrame
{
    /// <summary>Visible opaque meshes, nearest first (software GL skips shading pixels that fail the depth test).</summary>
    public readonly List<(float Distance, MeshRenderer Renderer, Bounds Bounds)> Opaque = new();

    /// <summary>Visible transparent meshes, farthest first.</summary>
    public readonly List<(float Distance, MeshRenderer Renderer, Bounds Bounds)> Transparent = new();

    /// <summary>Visible capture zones, drawn as rings on the ground instead of their meshes.</summary>
    public readonly List<(MeshRenderer Renderer, Bounds Bounds)> Zones = new();

    public Camera Camera { get; private set; } = null!;

    /// <summary>Where the passes count the meshes they draw (the renderer's context).</summary>
    public RenderContext? Counter { get; init; }

    /// <summary>Size of what the camera draws into, in pixels (its texture, or the scene target at the render scale).</summary>
    public int TargetWidth { get; private set; }

    public int TargetHeight { get; private set; }

    /// <summary>The camera's rectangle on its target in pixels, bottom-left based.</summary>
    public (int X, int Y, int W, int H) Viewport { get; private set; }

    /// <summary>True when the camera covers only part of its target.</summary>
    public bool Partial { get; private set; }

    /// <summary>True for a camera that draws into the window's image (not into a texture of its own).</summary>
    public bool OnScreen { get; private set; }

    public Vector3 Eye { get; private set; }

    /// <summary>
    /// The near plane the view is drawn with: nearer than a camera's own, so that a wall the camera
    /// stands against is not cut open. The camera itself, and all that is computed from it, is unchanged.
    /// </summary>
    public const float ViewNear = 0.02f;

    /// <summary>The camera's projection with the near plane at <see cref="ViewNear"/> (or the camera's own, when that is nearer).</summary>
    public Matrix4x4 Projection { get; private set; }

    /// <summary>World to clip space with <see cref="Projection"/>.</summary>
    public Matrix4x4 WorldToClip { get; private set; }

    /// <summary>The bodies within reach of this camera's lens, left out of the view.</summary>
    public NearBodies NearBodies { get; } = new();

    /// <summary>True when an on-screen camera draws into the renderer's scene target rather than the window itself.</summary>
    public bool Offscreen { get; private set; }

    /// <summary>The image the camera draws into, when it is a texture (its own, or the scene target); the commands of an outline read and write it.</summary>
    public RenderTexture2D? Target { get; set; }

    /// <summary>True between <see cref="Begin3D"/> and <see cref="End3D"/>.</summary>
    public bool In3D { get; private set; }

    /// <summary>Enters 3D drawing with the camera's own view and projection over its viewport.</summary>
    public void Begin3D()
    {
        if (In3D)
        {
            return;
        }
        var t = Camera.Transform;
        Raylib.BeginMode3D(new Camera3D(t.Position, t.Position + t.Forward, t.Up, Camera.FieldOfView, CameraProjection.Perspective));
        if (Partial)
        {
            var (vx, vy, vw, vh) = Viewport;
            Rlgl.Viewport(vx, vy, vw, vh);
        }
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(Camera.WorldToCameraMatrix));
        In3D = true;
    }

    /// <summary>Back to 2D drawing over the whole target.</summary>
    public void End3D()
    {
        if (!In3D)
        {
            return;
        }
        Raylib.EndMode3D();
        if (Partial)
        {
            Rlgl.Viewport(0, 0, OnScreen && !Offscreen ? Raylib.GetRenderWidth() : TargetWidth, OnScreen && !Offscreen ? Raylib.GetRenderHeight() : TargetHeight);
        }
        In3D = false;
    }

    public void Begin(Camera camera, int targetWidth, int targetHeight, bool onScreen, bool offscreen)
    {
        Camera = camera;
        TargetWidth = targetWidth;
        TargetHeight = targetHeight;
        OnScreen = onScreen;
        Offscreen = offscreen;
        var r = camera.Rect;
        int vx = (int)(r.X * targetWidth), vy = (int)(r.Y * targetHeight);
        int vw = Math.Max(1, (int)(r.Width * targetWidth)), vh = Math.Max(1, (int)(r.Height * targetHeight));
        Viewport = (vx, vy, vw, vh);
        Partial = vx != 0 || vy != 0 || vw != targetWidth || vh != targetHeight;
        Eye = camera.Transform.Position;
        Projection = NearerProjection(camera);
        WorldToClip = camera.WorldToCameraMatrix * Projection;
        NearBodies.Begin(camera, Eye);
        In3D = false;
        Target = null;
        Opaque.Clear();
        Transparent.Clear();
        Zones.Clear();
    }

    /// <summary>The camera's perspective projection with its near plane moved to <see cref="ViewNear"/>; an orthographic one as it is.</summary>
    public static Matrix4x4 NearerProjection(Camera camera)
    {
        var p = camera.ProjectionMatrix;
        float n = camera.NearClipPlane;
        if (camera.Orthographic || n <= ViewNear)
        {
            return p;
        }
        float f = camera.FarClipPlane;
        n = ViewNear;
        p.M33 = (f + n) / (f - n);
        p.M43 = -2f * f * n / (f - n);
        return p;
    }
}
