/*
 * Draws small UI scenes into a hidden raylib window and checks the result by sampling pixels of a
 * screenshot. Each test opens the window, resets the engine runtime, builds its objects, renders
 * one frame through UiRenderer and reads the frame back before ending it. Box and Label build the
 * widgets, while AssertColour and Pixel do the sampling in bottom-left screen coordinates. The
 * screenshot is also exported as a PNG to the temp folder. The runtime and the screen size are
 * shared static state, so Dispose puts them back after each test.
 */
using Qentor.Desktop.Ui;
using Qentor.Desktop.Window;
using Qentor.Engine;
using Raylib_cs;
using EColor = Qentor.Engine.Color;
using Image = Qentor.Engine.Image;
using RImage = Raylib_cs.Image;

namespace Qentor.Desktop.Tests.Ui;

public sealed class UiRenderTests : IDisposable
{
    /// <summary>
    /// The window has the 16:9 shape of the 1920x1080 reference layout, so both axes scale by the
    /// same factor, 1/3.
    /// </summary>
    private const int Width = 640;
    private const int Height = 360;

    /// <summary>
    /// xunit makes a new instance for each test and disposes it afterwards, so this runs even when
    /// an assertion has failed.
    /// </summary>
    public void Dispose()
    {
        Runtime.Reset();
        Screen.SetSize(1280, 720);
    }

    /// <summary>
    /// Covers the overlay path in one frame. The shapes sit far enough apart that each probe point
    /// is decided by one widget and the grey background.
    /// </summary>
    [DisplayFact]
    public void Overlay_DrawsImagesRadialFillGroupAlphaAndOutlinedCyrillicText()
    {
        string png = Path.Combine(Path.GetTempPath(), "qentor-ui-shot.png");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads the config flags when the window is created, so this has to come before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        WindowHost.InitWindow(Width, Height, "Qentor UI test");
        try
        {
            // The fixed clock steps by 1/60 s whatever the machine's speed, so the scene does not
            // depend on real time.
            Runtime.Reset(new FixedStepClock(1.0 / 60.0));
            Screen.SetSize(Width, Height);
            // A 1920x1080 layout on a 640x360 screen: everything is drawn at a third of its size.
            var canvasGo = new GameObject("Canvas");
            canvasGo.AddComponent<RectTransform>();
            canvasGo.AddComponent<Canvas>();
            var scaler = canvasGo.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = new Vector2(1920, 1080);

            // Anchor and pivot are both the bottom-left corner, so the offset of 60 and the size
            // of 300 become 20 and 100 pixels on screen.
            var red = Box(canvasGo, "red", Vector2.Zero, Vector2.Zero, new Vector2(300, 300));
            red.RectTransform.AnchoredPosition = new Vector2(60, 60);
            red.Color = EColor.Red;
            // Centred at (320, 180) and 100 pixels wide on screen, so the disc has a radius of 50
            // around that point.
            var ring = Box(canvasGo, "ring", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(300, 300));
            ring.Sprite = SpriteFactory.Circle(300);
            ring.Color = EColor.Green;
            ring.Type = ImageType.Filled;
            ring.FillMethod = FillMethod.Radial360;
            ring.FillOrigin = FillOrigin.RadialTop;
            ring.FillAmount = 0.25f;
            // Mirrors the red box in the bottom-right corner: it spans x 520 to 620 and y 20 to
            // 120, which puts the probe at (570, 70) in its middle.
            var faded = Box(canvasGo, "faded", new Vector2(1, 0), new Vector2(1, 0), new Vector2(300, 300));
            faded.RectTransform.AnchoredPosition = new Vector2(-60, 60);
            faded.Color = EColor.Blue;
            // The box keeps an opaque blue of its own; the transparency comes from the group,
            // which is what the blended colour below proves.
            faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

            var textGo = new GameObject("title");
            textGo.Transform.SetParent(canvasGo.Transform, false);
            var trt = textGo.AddComponent<RectTransform>();
            // The anchors stretch the title across the full width and hang it from the top edge.
            // Its 150 units become 50 pixels, so it fills y 310 to 360.
            trt.AnchorMin = new Vector2(0, 1);
            trt.AnchorMax = new Vector2(1, 1);
            trt.Pivot = new Vector2(0.5f, 1);
            trt.SizeDelta = new Vector2(0, 150);
            var label = textGo.AddComponent<Label>();
            label.Text = "Привет, Qentor!";
            label.FontSize = 120;
            label.Alignment = TextAnchor.MiddleCenter;
            label.OutlineColor = EColor.Black;
            label.OutlineWidth = 6;

            // A clipped list: a 600x150 viewport at the bottom centre whose 600x300 yellow child reaches 150 above it.
            var viewport = Box(canvasGo, "viewport", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(600, 150));
            // The viewport itself is invisible, so yellow found there comes from the child and
            // grey above it comes from the clipping.
            viewport.Color = EColor.Clear;
            viewport.GameObject.AddComponent<RectMask2D>();
            // On screen the child spans x 220 to 420 and y 0 to 100, while the viewport ends at y
            // 50; the upper half must be cut off.
            var child = Box(viewport.GameObject, "child", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(600, 300));
            child.Color = EColor.Yellow;

            // Disposed on leaving the try block, before the outer finally closes the window, so
            // the renderer is released while the GL context still exists.
            using var renderer = new UiRenderer();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(60, 60, 60, 255));
            renderer.DrawOverlay();
            // Raylib collects draw calls in a batch. Without this flush, shapes still waiting in
            // it would be missing from the pixels read back next.
            Rlgl.DrawRenderBatchActive();
            // The read comes before EndDrawing, which swaps the buffers; after the swap the back
            // buffer need not hold this frame.
            var shot = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(shot, png);
            Raylib.EndDrawing();
            try
            {
                // Screen points from the layout: the red box spans 20..120 px from the bottom-left corner.
                AssertColour(shot, 70, 70, c => c.R > 200 && c.G < 40 && c.B < 40, "red box");
                // The quarter fill from the top, clockwise, covers the upper-right quarter of the disc at the centre;
                // the disc's own shape leaves the corner of that quarter empty.
                AssertColour(shot, 320 + 20, 180 + 20, c => c.G > 200 && c.R < 40, "filled quarter");
                // The point is about 68 pixels from the centre (48 * 1.41), beyond the radius of
                // 50, so the background's green of 60 should show.
                AssertColour(shot, 320 + 48, 180 + 48, c => c.G < 80, "corner outside the disc");
                // This point and the next are about 28 pixels from the centre, well inside the
                // disc, so only the fill amount can keep them from being green.
                AssertColour(shot, 320 - 20, 180 + 20, c => c.G < 80, "unfilled quarter");
                AssertColour(shot, 320 + 20, 180 - 20, c => c.G < 80, "unfilled lower quarter");
                // Half-transparent blue over grey 60: about 30 + 128.
                AssertColour(shot, 640 - 70, 70, c => c.B is > 140 and < 175 && c.R is > 20 and < 40, "faded box");
                AssertColour(shot, 320, 25, c => c.R > 200 && c.G > 200 && c.B < 40, "list child inside its viewport");
                AssertColour(shot, 320, 47, c => c.R > 200 && c.G > 200 && c.B < 40, "list child just inside the viewport's top edge");
                // At y 75 the child would be yellow if it were not masked; the limit of 90 leaves
                // room above the background's 60.
                AssertColour(shot, 320, 75, c => c.R < 90, "list child above the viewport, clipped");
                int white = 0, black = 0;
                // Glyph shapes vary with rasterising, so the test counts pixels over a 440x50
                // strip instead of probing fixed points. The thresholds are a small part of its
                // 22000 pixels.
                for (int x = 100; x < 540; x++)
                {
                    for (int y = 305; y < 355; y++)
                    {
                        var c = Pixel(shot, x, y);
                        white += c.R > 230 && c.G > 230 ? 1 : 0;
                        black += c.R < 15 && c.G < 15 && c.B < 15 ? 1 : 0;
                    }
                }
                Assert.True(white > 400, $"the title should put white glyph pixels near the top, found {white}");
                Assert.True(black > 200, $"the title's outline should put black pixels near the top, found {black}");
            }
            finally
            {
                // The screenshot lives in native memory that the garbage collector does not
                // manage, so it is released even when an assertion throws.
                Raylib.UnloadImage(shot);
            }
        }
        finally
        {
            WindowHost.CloseWindow();
        }
    }

    /// <summary>
    /// Draws a canvas placed in the world and an overlay canvas in the same frame, then checks one
    /// against the camera's own projection and the other at fixed pixels.
    /// </summary>
    [DisplayFact]
    public void WorldCanvas_IsDrawnWhereItsCameraSeesIt_AndAColourPickerShowsItsHue()
    {
        string png = Path.Combine(Path.GetTempPath(), "qentor-ui-world.png");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        WindowHost.InitWindow(Width, Height, "Qentor UI test");
        try
        {
            Runtime.Reset(new FixedStepClock(1.0 / 60.0));
            Screen.SetSize(Width, Height);
            var camGo = new GameObject("Main Camera") { Tag = Qentor.Engine.Camera.MainCameraTag };
            var cam = camGo.AddComponent<Qentor.Engine.Camera>();
            camGo.Transform.Position = new Vector3(0, 0, -10);

            // A 200x100 plate at a hundredth of a unit per canvas unit: 2 x 1 world units, straight ahead.
            var plate = new GameObject("Plate");
            plate.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 100);
            plate.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
            plate.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
            // Anchored to the plate's left edge, the bar covers 150 of 200 units: from x = -1 to x
            // = 0.5 in the world.
            var bar = Box(plate, "bar", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(150, 40));
            bar.Color = EColor.Red;

            var canvasGo = new GameObject("Canvas");
            canvasGo.AddComponent<RectTransform>();
            canvasGo.AddComponent<Canvas>();
            // This canvas has no scaler, so one unit is one pixel: the picker spans x 10 to 240
            // and y 150 to 350.
            var pickerImage = Box(canvasGo, "picker", new Vector2(0, 1), new Vector2(0, 1), new Vector2(230, 200));
            pickerImage.RectTransform.AnchoredPosition = new Vector2(10, -10);
            pickerImage.Color = EColor.Clear;
            var picker = pickerImage.GameObject.AddComponent<ColorPicker>();
            picker.CurrentColor = EColor.Blue;

            using var renderer = new UiRenderer();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(60, 60, 60, 255));
            // The overlay goes on after the world pass, so it ends up on top wherever the two
            // overlap.
            renderer.DrawWorld(cam);
            renderer.DrawOverlay();
            Rlgl.DrawRenderBatchActive();
            var shot = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(shot, png);
            Raylib.EndDrawing();
            try
            {
                // The camera supplies the probe points, so the test checks that drawing and
                // WorldToScreenPoint agree. World x -0.9 lies on the bar, 0.9 on the bare plate.
                var left = cam.WorldToScreenPoint(new Vector3(-0.9f, 0, 0));
                var right = cam.WorldToScreenPoint(new Vector3(0.9f, 0, 0));
                AssertColour(shot, (int)left.X, (int)left.Y, c => c.R > 200 && c.G < 40, "bar on the plate");
                AssertColour(shot, (int)right.X, (int)right.Y, c => c.R < 90, "plate beyond the bar");
                // Near its top-right the square is close to the full hue (blue); its bottom is black.
                AssertColour(shot, 10 + 170, Height - 10 - 20, c => c.B > 200 && c.R < 45 && c.G < 45, "picker square near its top-right");
                // 197 pixels below the picker's top is y 153, three pixels above its lower edge.
                AssertColour(shot, 10 + 100, Height - 10 - 197, c => c.R < 20 && c.G < 20 && c.B < 20, "picker square bottom");
            }
            finally
            {
                Raylib.UnloadImage(shot);
            }
        }
        finally
        {
            WindowHost.CloseWindow();
        }
    }

    /// <summary>
    /// The slider is added after the dropdown, so in plain child order it would be painted over the
    /// list; the open list has to be drawn later than its place in the hierarchy.
    /// </summary>
    [DisplayFact]
    public void OpenDropdown_DrawsItsListOverWidgetsBelowIt()
    {
        string png = Path.Combine(Path.GetTempPath(), "qentor-ui-menu.png");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        WindowHost.InitWindow(Width, Height, "Qentor UI test");
        try
        {
            Runtime.Reset(new FixedStepClock(1.0 / 60.0));
            Screen.SetSize(Width, Height);
            var canvasGo = new GameObject("Canvas");
            canvasGo.AddComponent<RectTransform>();
            canvasGo.AddComponent<Canvas>();

            var ddImage = Box(canvasGo, "dropdown", new Vector2(0, 1), new Vector2(0, 1), new Vector2(240, 40));
            ddImage.RectTransform.AnchoredPosition = new Vector2(20, -20);
            ddImage.Color = new EColor(0.3f, 0.3f, 0.35f);
            var caption = Label(ddImage.GameObject, "Уровень 1");
            var dd = ddImage.GameObject.AddComponent<Dropdown>();
            dd.CaptionText = caption;
            dd.AddOptions(["Уровень 1", "Уровень 2", "Уровень 3"]);

            // A slider under where the list opens: the list must cover it.
            var sliderBg = Box(canvasGo, "slider", new Vector2(0, 1), new Vector2(0, 1), new Vector2(240, 20));
            // The slider spans x 20 to 260 and 90 to 110 pixels below the top. The dropdown ends
            // at 60, so the slider lies where the list unfolds.
            sliderBg.RectTransform.AnchoredPosition = new Vector2(20, -90);
            sliderBg.Color = EColor.Gray;
            var fill = Box(sliderBg.GameObject, "fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
            // Zero size with anchors at opposite corners makes the fill stretch with its parent;
            // the slider takes this rectangle as its FillRect.
            fill.RectTransform.AnchorMax = Vector2.One;
            fill.Color = EColor.Green;
            var slider = sliderBg.GameObject.AddComponent<Slider>();
            slider.FillRect = fill.RectTransform;
            // Half the range makes the left half green, x 20 to 140, which includes the probe at x
            // 30.
            slider.Value = 0.5f;

            var fieldBg = Box(canvasGo, "input", new Vector2(0, 1), new Vector2(0, 1), new Vector2(240, 40));
            fieldBg.RectTransform.AnchoredPosition = new Vector2(300, -20);
            fieldBg.Color = EColor.White;
            var fieldText = Label(fieldBg.GameObject, string.Empty);
            fieldText.Color = EColor.Black;
            var field = fieldBg.GameObject.AddComponent<InputField>();
            field.TextComponent = fieldText;
            field.Text = "Игрок";

            dd.Show();
            // Checked before drawing, so a menu that failed to open is reported as such and not as
            // a wrong pixel.
            Assert.True(dd.IsExpanded);

            using var renderer = new UiRenderer();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(60, 60, 60, 255));
            renderer.DrawOverlay();
            Rlgl.DrawRenderBatchActive();
            var shot = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(shot, png);
            Raylib.EndDrawing();
            try
            {
                // The slider's fill at (30, 360 - 100) lies under the list's second item.
                AssertColour(shot, 30, Height - 100, c => c.G < 150, "list over the slider");
                AssertColour(shot, 250, Height - 100, c => c.G < 150, "list over the slider's grey track");
            }
            finally
            {
                Raylib.UnloadImage(shot);
            }
        }
        finally
        {
            WindowHost.CloseWindow();
        }
    }

    /// <summary>
    /// Makes a text child that stretches with its parent but is 16 units narrower: in the 240-unit
    /// dropdown the text area is 224 wide.
    /// </summary>
    private static Label Label(GameObject parent, string text)
    {
        var go = new GameObject("Label");
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = new Vector2(-16, 0);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 24;
        label.Alignment = TextAnchor.MiddleLeft;
        return label;
    }

    /// <summary>
    /// Makes an image of fixed size. Both anchors are the same point, so SizeDelta is the size
    /// itself and does not grow with the parent; AnchoredPosition then moves the pivot away from
    /// that point.
    /// </summary>
    private static Image Box(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        return go.AddComponent<Image>();
    }

    /// <summary>
    /// Takes a predicate, not an exact colour, so blending and rounding may shift a channel a
    /// little. The message gives the colour found, which shows whether the background or another
    /// widget was hit.
    /// </summary>
    private static void AssertColour(RImage image, int x, int y, Func<Raylib_cs.Color, bool> ok, string what)
    {
        var c = Pixel(image, x, y);
        Assert.True(ok(c), $"{what} at ({x}, {y}): got {c.R},{c.G},{c.B}");
    }

    // Screen points have their origin at the bottom-left; image rows start at the top.
    private static Raylib_cs.Color Pixel(RImage image, int x, int y) => Raylib.GetImageColor(image, x, image.Height - 1 - y);
}
