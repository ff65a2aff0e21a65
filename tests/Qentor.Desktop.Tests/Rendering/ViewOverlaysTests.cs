/*
 * Checks three pieces of screen arithmetic without opening a window: where overlay text goes, how
 * the view's projection differs from the camera's, and how large letter marks are drawn. Each test
 * calls static helpers with plain numbers and compares the result with limits in pixels or clip
 * space. Only the projection test touches engine state, through the camera it creates.
 */
using System.Numerics;
using Qentor.Desktop.Rendering;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Ui;
using Camera = Qentor.Engine.Camera;

namespace Qentor.Desktop.Tests.Rendering;

public sealed class ViewOverlaysTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs after each and keeps the camera
    /// object from reaching the next one.
    /// </summary>
    public void Dispose() => Runtime.Reset();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    [InlineData(800, 450)]
    public void FrameRateAndNotice_StayOffTheHealthBarTheCheckpointButtonsAndTheResultButton(int width, int height)
    {
        float s = HudLayout.ScaleFactor(width, height);
        // Everything the HUD and the result screen keep at the bottom stands under the buttons' top;
        // the buttons' row is 700 units wide about the middle.
        float bottomBand = height - HudLayout.ButtonsTop * s;
        float rowRight = width / 2f + 350f * s;

        var fps = OverlayPlaces.FrameRate(width, height, 80f, 22f);
        Assert.True(fps.X >= rowRight && fps.X + 80f <= width && fps.Y + 22f <= height, $"frame rate at {fps} on {width}x{height}");

        var notice = OverlayPlaces.Notice(width, height, width - 40f, 40f);
        Assert.True(notice.Y + notice.Height < bottomBand, $"notice {notice.Y}..{notice.Y + notice.Height} reaches the bottom band at {bottomBand} on {width}x{height}");
        Assert.True(notice.Y >= HudLayout.TopBandHeight * s, $"notice at {notice.Y} covers the timer on {width}x{height}");
    }

    [Fact]
    public void ViewProjection_DrawsNearerThanTheCameraButAimsTheSame()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.NearClipPlane = 0.05f;
        var own = cam.ProjectionMatrix;
        var view = CameraFrame.NearerProjection(cam);
        var close = new Vector4(0f, 0f, 0.03f, 1f);
        var ownClip = Vector4.Transform(close, own);
        var viewClip = Vector4.Transform(close, view);
        // Depth divided by W must lie in -1..1 to be drawn; a point at 0.03 is in front of the
        // 0.05 near plane and falls below -1.
        Assert.True(ownClip.Z / ownClip.W < -1f, "the camera's own plane cuts a wall 3 cm away");
        Assert.InRange(viewClip.Z / viewClip.W, -1f, 1f);
        // M11 and M22 carry the horizontal and vertical scale, so equal values mean the same field
        // of view and aspect.
        Assert.Equal(own.M11, view.M11);
        Assert.Equal(own.M22, view.M22);
        Assert.Equal(0.05f, cam.NearClipPlane);
    }

    [Fact]
    public void Letters_ReadFortyMetresAway_AndStayModestCloseUp()
    {
        // A 1.4 m letter 40 m off under a 60 degree view on a 720 px window.
        float projected = LetterMarks.WorldHeight / (2f * 40f * MathF.Tan(MathF.PI / 6f)) * 720f;
        // The projected height is about 21.8 px (1.4 / 46.19 * 720), so the size has to be raised
        // to reach 24.
        Assert.True(LetterMarks.SizeOnScreen(projected, 1280, 720) >= 24f);
        // The cap follows the shorter side: 108 px on a 1080 px wide portrait window.
        Assert.True(LetterMarks.SizeOnScreen(2000f, 1080, 1920) <= 0.1f * 1080f);
        Assert.Equal(60f, LetterMarks.SizeOnScreen(60f, 1920, 1080));
    }
}
