using System.Globalization;
using System.Numerics;
using Qentor.Desktop.Rendering;
using Qentor.Engine;
using Qentor.Game.Content;
using Camera = Qentor.Engine.Camera;

namespace Qentor.Desktop.Verbs;

/// <summary>Where a replay is filmed from: a place, a turn (Euler degrees, the engine's order) and a field of view.</summary>
internal readonly record struct CameraPose(Vector3 Position, Vector3 Rotation, float FieldOfView)
{
    /// <summary>
    /// A stored preset by its alias or its number from 1 (<paramref name="presets"/> as the replay
    /// recorded them), or a place written out as "x,y,z,pitch,yaw[,fov]".
    /// </summary>
    public static CameraPose Find(string text, IReadOnlyList<DevMenu.CameraPreset> presets)
    {
        foreach (var p in presets)
        {
            if (string.Equals(p.alias, text, StringComparison.OrdinalIgnoreCase))
            {
                return From(p);
            }
        }
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= presets.Count)
        {
            return From(presets[n - 1]);
        }
        var parts = text.Split(',');
        var values = new float[parts.Length];
        bool numbers = parts.Length is 5 or 6;
        for (int i = 0; numbers && i < parts.Length; i++)
        {
            numbers = float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) && float.IsFinite(values[i]);
        }
        if (numbers)
        {
            return new CameraPose(new Vector3(values[0], values[1], values[2]), new Vector3(values[3], values[4], 0f), parts.Length == 6 ? values[5] : 60f);
        }
        string known = presets.Count == 0 ? "the replay stored no camera presets" : "its presets are " + string.Join(", ", presets.Select((p, i) => $"{i + 1} ({p.alias})"));
        throw new ArgumentException($"--camera '{text}' is no stored preset and no place written as x,y,z,pitch,yaw[,fov]; {known}.");
    }

    public static CameraPose From(DevMenu.CameraPreset p) => new(p.position, p.rotation, p.isOrthographic ? 60f : p.cameraSize);

    /// <summary>The place written the way <see cref="Find"/> reads it.</summary>
    public string Text => string.Join(",", new[] { Position.X, Position.Y, Position.Z, Rotation.X, Rotation.Y, FieldOfView }.Select(v => v.ToString("0.###", CultureInfo.InvariantCulture)));
}

/// <summary>
/// Draws the replay's current frame on demand. The replay's ticks run with the renderer off;
/// a picture is drawn afterwards, from the match's own camera or from a filming pose put on the
/// main camera only for the draw and taken off again, so filming never touches the match.
/// </summary>
internal static class ReplayView
{
    /// <summary>Draws the scene as it stands into the current target at <paramref name="width"/> x <paramref name="height"/>.</summary>
    public static void Draw(RaylibRenderer renderer, CameraPose? pose, int width, int height)
    {
        int simWidth = Screen.Width, simHeight = Screen.Height;
        var camera = Camera.Main;
        var transform = camera?.Transform;
        // The local values, put back bit for bit: a world-space round trip through the parent could round differently.
        var (position, rotation) = transform is null ? default : (transform.LocalPosition, transform.LocalRotation);
        float fov = camera?.FieldOfView ?? 60f;
        bool ortho = camera?.Orthographic ?? false;
        var cameras = RenderWorld.CamerasByDepth;
        var masks = new int[cameras.Count];
        try
        {
            Screen.SetSize(width, height);
            if (pose is { } p && camera is not null && transform is not null)
            {
                transform.SetPositionAndRotation(p.Position, QuaternionMath.Euler(p.Rotation));
                camera.Orthographic = false;
                camera.FieldOfView = p.FieldOfView;
                // Filmed from outside, the user is a soldier like the others: their body shows and the
                // first-person weapon (drawn over the view by its own camera) does not.
                for (int i = 0; i < cameras.Count; i++)
                {
                    masks[i] = cameras[i].CullingMask;
                    int mask = masks[i] & ~(1 << ContentLayers.Weapon);
                    cameras[i].CullingMask = ReferenceEquals(cameras[i], camera) ? mask | (1 << ContentLayers.Player) : mask;
                }
            }
            renderer.Enabled = true;
            Runtime.RenderHook?.Invoke();
        }
        finally
        {
            renderer.Enabled = false;
            if (pose is not null && camera is not null && transform is not null)
            {
                transform.SetLocalPositionAndRotation(position, rotation);
                camera.FieldOfView = fov;
                camera.Orthographic = ortho;
                for (int i = 0; i < cameras.Count; i++)
                {
                    cameras[i].CullingMask = masks[i];
                }
            }
            Screen.SetSize(simWidth, simHeight);
        }
    }
}
