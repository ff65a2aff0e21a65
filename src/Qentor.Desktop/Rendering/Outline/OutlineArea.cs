using System.Numerics;
using Qentor.Engine;
using Raylib_cs;

namespace Qentor.Desktop.Rendering.Outline;

/// <summary>The part of a camera's image one command buffer can change, so the commands' work can be kept to it.</summary>
internal static class OutlineArea
{
    /// <summary>The global vector that sets the filter's step.</summary>
    public const string DirectionName = "_OutlinePostProcessDirection";

    /// <summary>
    /// The outlined renderers' screen boxes grown by twice the filter's reach (x, y, w, h from the
    /// bottom left of the camera target); empty when none is on screen, null for the whole image.
    /// </summary>
    public static (int X, int Y, int W, int H)? Of(CameraFrame frame, IReadOnlyList<RenderCommand> commands, RenderTexture2D cameraTarget)
    {
        var cam = frame.Camera;
        float sx = (float)cameraTarget.Texture.Width / (cam.TargetTexture?.Width ?? Screen.Width);
        float sy = (float)cameraTarget.Texture.Height / (cam.TargetTexture?.Height ?? Screen.Height);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float reachX = 0f, reachY = 0f;
        bool any = false;
        Vector4 direction = default;
        for (int ci = 0; ci < commands.Count; ci++)
        {
            var c = commands[ci];
            if (c.Kind == RenderCommandKind.SetGlobalVector && c.Name == DirectionName)
            {
                direction = c.Vector;
            }
            else if (c.Kind == RenderCommandKind.Blit && c.Material?.Shader.Name == OutlineMaterials.PostprocessShader)
            {
                // Each filter copy reads two steps either side.
                reachX += 2f * MathF.Abs(direction.X);
                reachY += 2f * MathF.Abs(direction.Y);
            }
            else if (c.Kind == RenderCommandKind.DrawRenderer && c.Renderer is { } r)
            {
                var b = r.Bounds;
                for (int i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                    var p = cam.WorldToScreenPoint(corner);
                    if (p.Z <= cam.NearClipPlane)
                    {
                        // A box reaching behind the camera can cover any part of the view.
                        return null;
                    }
                    minX = MathF.Min(minX, p.X * sx);
                    maxX = MathF.Max(maxX, p.X * sx);
                    minY = MathF.Min(minY, p.Y * sy);
                    maxY = MathF.Max(maxY, p.Y * sy);
                }
                any = true;
            }
            else if (c.Kind == RenderCommandKind.SetGlobalTexture)
            {
                // The info buffer's per-object steps can reach farther than the recorded ones.
                return null;
            }
        }
        if (!any)
        {
            return (0, 0, 0, 0);
        }
        int w = cameraTarget.Texture.Width, h = cameraTarget.Texture.Height;
        float padX = 2f * reachX * w + 4f, padY = 2f * reachY * h + 4f;
        int x0 = Math.Clamp((int)MathF.Floor(minX - padX), 0, w), x1 = Math.Clamp((int)MathF.Ceiling(maxX + padX), 0, w);
        int y0 = Math.Clamp((int)MathF.Floor(minY - padY), 0, h), y1 = Math.Clamp((int)MathF.Ceiling(maxY + padY), 0, h);
        return (x0, y0, x1 - x0, y1 - y0);
    }
}
