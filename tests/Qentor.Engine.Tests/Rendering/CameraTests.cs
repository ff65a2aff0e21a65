/*
 * Checks a camera's conversions between world, screen and viewport space, its rays, its pixel
 * size, its visibility test and the static camera lists. Tests build cameras through MakeCamera
 * and mostly compare results with values derived from the 60-degree field of view and the current
 * screen size. Points carry their distance along the view axis in z, which is what lets a screen
 * or viewport point be turned back into a world point.
 */
namespace Qentor.Engine.Tests.Rendering;

public sealed class CameraTests : RuntimeTest
{
    /// <summary>
    /// Both the orthographic size and the field of view are set, so either projection has known
    /// values. The default tag keeps a camera from being picked as the main one unless a test asks
    /// for it.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic = false, string tag = "Untagged")
    {
        var go = new GameObject("Cam") { Tag = tag };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 4f;
        cam.FieldOfView = 60f;
        return cam;
    }

    /// <summary>
    /// Each point must lie in front of its camera, as the test asserts. In the last case the camera
    /// looks straight down from y 10 at a point on y 0, so the depth is 10 although the
    /// straight-line distance is about 10.25.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> RoundTrips => new()
    {
        { false, Vector3.Zero, Vector3.Zero, new Vector3(1f, 2f, 10f) },
        { false, new Vector3(3, 4, -5), new Vector3(20, 135, 0), new Vector3(-2f, 1f, -9f) },
        { true, Vector3.Zero, Vector3.Zero, new Vector3(-3f, 2f, 7f) },
        { true, new Vector3(1, 10, 1), new Vector3(90, 0, 0), new Vector3(2f, 0f, -1f) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void WorldToScreen_ThenBack_ReturnsThePoint(bool ortho, Vector3 camPos, Vector3 camEuler, Vector3 world)
    {
        var cam = MakeCamera(camPos, camEuler, ortho);
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f, $"point should be in front, z = {screen.Z}");
        // z is the distance along the view axis, not the straight-line distance.
        Assert.Equal(Vector3.Dot(world - camPos, cam.Transform.Forward), screen.Z, 3);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
        // Viewport coordinates make the round trip separately, since they are converted by their
        // own pair of methods.
        var vp = cam.WorldToViewportPoint(world);
        Assert.True(Vector3.Distance(cam.ViewportToWorldPoint(vp), world) < 1e-3f);
    }

    [Fact]
    public void WorldToScreen_UsesBottomLeftOrigin_AndRightIsPositiveX()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(Screen.Width / 2f, centre.X, 2);
        Assert.Equal(Screen.Height / 2f, centre.Y, 2);
        var rightUp = cam.WorldToScreenPoint(new Vector3(1, 1, 5));
        Assert.True(rightUp.X > centre.X && rightUp.Y > centre.Y);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f, "a point behind has negative z");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenCentreRay_RunsAlongTheCameraForward(bool ortho)
    {
        var cam = MakeCamera(new Vector3(2, 3, 4), new Vector3(15, 70, 0), ortho);
        var ray = cam.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Assert.True(Vector3.Distance(ray.Direction, cam.Transform.Forward) < 1e-4f, $"{ray.Direction} vs {cam.Transform.Forward}");
        // The ray starts on the near plane, not at the camera. Along the centre line that offset
        // is exactly the near distance, in both projections.
        Assert.Equal(cam.NearClipPlane, Vector3.Distance(ray.Origin, cam.Transform.Position), 3);
    }

    [Fact]
    public void ViewportCorners_LieOnTheFieldOfViewEdges()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Half of the 60-degree vertical angle gives the height of the view's upper edge at
        // distance 1; the aspect widens it sideways.
        float tanHalf = MathF.Tan(30f * Mathf.Deg2Rad);
        float aspect = (float)Screen.Width / Screen.Height;
        // Corner (1, 1) of a 60-degree camera looking down +Z at distance d is (d tan30 aspect, d tan30, d).
        var cases = new (Vector2 Viewport, Vector3 Expected)[]
        {
            (new Vector2(0, 0), new Vector3(-tanHalf * aspect, -tanHalf, 1f)),
            (new Vector2(1, 0), new Vector3(tanHalf * aspect, -tanHalf, 1f)),
            (new Vector2(0, 1), new Vector3(-tanHalf * aspect, tanHalf, 1f)),
            (new Vector2(1, 1), new Vector3(tanHalf * aspect, tanHalf, 1f)),
        };
        foreach (var (vp, expected) in cases)
        {
            // The third viewport component is the distance, so the corner at 10 is the corner at 1
            // scaled by 10. The ray through the same corner has to point the same way once
            // normalized.
            var p = cam.ViewportToWorldPoint(new Vector3(vp, 10f));
            Assert.True(Vector3.Distance(p, expected * 10f) < 1e-3f, $"corner {vp}: {p}");
            var dir = cam.ViewportPointToRay(new Vector3(vp, 0f)).Direction;
            Assert.True(Vector3.Distance(dir, Vector3.Normalize(expected)) < 1e-4f, $"corner ray {vp}: {dir}");
        }
    }

    [Fact]
    public void PixelSize_FollowsTargetTexture_AndViewportRect()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal(Screen.Width, cam.PixelWidth);
        cam.TargetTexture = new RenderTexture(512, 256);
        // The right half of a 512 by 256 texture is 256 by 256, hence an aspect of 1. A point
        // straight ahead falls at x = 256 + 128 = 384, so screen positions count from the
        // texture's edge and not the rectangle's.
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(256, cam.PixelWidth);
        Assert.Equal(256, cam.PixelHeight);
        Assert.Equal(1f, cam.Aspect);
        var screen = cam.WorldToScreenPoint(new Vector3(0, 0, 3));
        Assert.Equal(384f, screen.X, 2);
    }

    [Fact]
    public void Main_IsFirstEnabledTaggedCamera_AndAllCamerasAreByDepth()
    {
        // Created with depths 5, -1 and 2, so the expected list cannot match creation order.
        var gun = MakeCamera(Vector3.Zero, Vector3.Zero);
        gun.Depth = 5;
        var view = MakeCamera(Vector3.Zero, Vector3.Zero, tag: Camera.MainCameraTag);
        view.Depth = -1;
        var scope = MakeCamera(Vector3.Zero, Vector3.Zero);
        scope.Depth = 2;
        Assert.Same(view, Camera.Main);
        Assert.Equal(new[] { view, scope, gun }, Camera.AllCameras);
        // With the only tagged camera disabled, the main camera becomes null instead of falling
        // back to another one, and the list drops the camera as well.
        view.Enabled = false;
        Assert.Null(Camera.Main);
        Assert.Equal(new[] { scope, gun }, Camera.AllCameras);
        EngineObject.DestroyImmediate(scope.GameObject);
        Assert.Equal(new[] { gun }, Camera.AllCameras);
    }

    [Fact]
    public void CanSee_RejectsBoxesBehindOrBeside()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.True(cam.CanSee(new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        Assert.False(cam.CanSee(new Bounds(new Vector3(0, 0, -10), Vector3.One)));
        Assert.False(cam.CanSee(new Bounds(new Vector3(50, 0, 10), Vector3.One)));
        // This box is straight ahead, so only the far plane can reject it; the case relies on the
        // default far distance being below 2000.
        Assert.False(cam.CanSee(new Bounds(new Vector3(0, 0, 2000), Vector3.One)));
    }

    [Theory]
    // Fit below 1.2 with a 60° angle: tan 30° = 0.577 high at or above the fit; below it the width
    // of a 1.2 view (0.577 x 1.2 = 0.693) is kept and the height grows to it over the aspect.
    [InlineData(16f / 9f, 0.5774f, 1.0264f)]
    [InlineData(1.2f, 0.5774f, 0.6928f)]
    [InlineData(9f / 16f, 1.2317f, 0.6928f)]
    public void FitWidthBelowAspect_KeepsTheWidthOnTallViews_AndTheAngleOnWideOnes(float aspect, float halfHeight, float halfWidth)
    {
        // At 9/16 the kept half width of 0.6928 is divided by 0.5625 to give a half height of
        // 1.2317. At exactly 1.2 both rules agree, so the switch has no jump.
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.FitWidthBelowAspect = 1.2f;
        cam.Aspect = aspect;
        // The top-right corner of the view at distance 1, through the projection and back through the viewport.
        var corner = cam.ViewportToWorldPoint(new Vector3(1f, 1f, 1f));
        Assert.Equal(halfWidth, corner.X, 3);
        Assert.Equal(halfHeight, corner.Y, 3);
        // Projecting the corner must land on the clip edge, 1 after dividing by w. This checks the
        // matrix itself, so rendering and viewport conversion cannot disagree about the fitted
        // size.
        var clip = Vector4.Transform(new Vector4(corner, 1f), cam.ProjectionMatrix);
        Assert.Equal(1f, clip.X / clip.W, 3);
        Assert.Equal(1f, clip.Y / clip.W, 3);
    }
}
