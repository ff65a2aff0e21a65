/*
 * Exercises the widgets from the outside: taps, drags and typed text go in, and values, events and
 * graphics are checked. Events are collected in lists, which shows their order and also that
 * nothing extra was sent. Pointer and keyboard input takes effect at the next Frame, while
 * properties set from code are checked at once. The image and sprite tests use no input; they
 * measure generated triangles and pixels instead.
 */
using Qentor.Engine;

namespace Qentor.Engine.Tests.UI;

public sealed class WidgetTests : UiTest
{
    /// <summary>
    /// Builds a row of 100-unit toggles spaced 200 apart in one group. With three of them the
    /// centres are at x -200, 0 and 200, which are the points the test taps.
    /// </summary>
    private (Toggle[] Toggles, ToggleGroup Group, List<string> Log) Radio(int count, bool allowSwitchOff = false)
    {
        var groupRt = Rect(Canvas, "group", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(600, 100));
        var group = Add<ToggleGroup>(groupRt);
        group.AllowSwitchOff = allowSwitchOff;
        var log = new List<string>();
        var toggles = new Toggle[count];
        for (int i = 0; i < count; i++)
        {
            var img = Box(groupRt, $"t{i}", new Vector2(-200 + i * 200, 0), new Vector2(100, 100));
            var check = Box(img, "check", Vector2.Zero, new Vector2(50, 50));
            // Lies on top of the toggle, so it is taken out of raycasts and the hit lands on the
            // toggle's own image.
            check.RaycastTarget = false;
            var t = Add<Toggle>(img);
            t.Graphic = check;
            t.Group = group;
            // The loop variable is shared by the closures; without this copy each listener would
            // log the final value of i.
            int index = i;
            t.OnValueChanged.AddListener(on => log.Add($"{index}:{on}"));
            toggles[i] = t;
        }
        return (toggles, group, log);
    }

    [Fact]
    public void ToggleGroup_KeepsExactlyOneOn_AndTheOnToggleCannotBeClickedOff()
    {
        var (t, group, log) = Radio(3);
        // No toggle is set on by the test. The first frame makes the group turn on the first one,
        // and that change is reported like any other.
        Frame();
        Assert.Equal(new[] { true, false, false }, t.Select(x => x.IsOn));
        Assert.Equal(new[] { "0:True" }, log);

        log.Clear();
        Tap(At(200, 0));
        Assert.Equal(new[] { false, false, true }, t.Select(x => x.IsOn));
        // The old toggle is switched off, and reports it, before the new one reports on.
        Assert.Equal(new[] { "0:False", "2:True" }, log);
        Assert.False(t[0].Graphic!.Enabled);
        Assert.True(t[2].Graphic!.Enabled);

        log.Clear();
        // Tapping the toggle that is on changes nothing while the group forbids having none on.
        Tap(At(200, 0));
        Assert.True(t[2].IsOn);
        Assert.Equal(new[] { true }, group.ActiveToggles().Select(x => x.IsOn));

        // With switching off allowed the same tap leaves the group with none on.
        group.AllowSwitchOff = true;
        Tap(At(200, 0));
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Slider_TakesItsValueFromPressAndDrag_ClampedAndRounded()
    {
        // 400 wide, so x -200..200 maps to 0..10: -100 gives 100 / 400 * 10 = 2.5 and 105 gives
        // 7.625.
        var bg = Box(Canvas, "slider", Vector2.Zero, new Vector2(400, 40));
        var slider = Add<Slider>(bg);
        var fill = Rect(bg, "fill", Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, Vector2.One);
        slider.FillRect = fill;
        slider.MaxValue = 10;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The press alone sets the value, before any drag.
        Pointers.Touch(0, At(-100, 0));
        Frame();
        Assert.Equal(2.5f, slider.Value, 4);
        Pointers.Touch(0, At(105, 0));
        Frame();
        Assert.Equal(7.625f, slider.Value, 4);
        // The fill follows by moving its right anchor to the value as a fraction of the range.
        Assert.Equal(new Vector2(0.7625f, 1f), fill.AnchorMax);
        // Far outside the slider, yet the drag still belongs to it and the value is clamped to the
        // maximum.
        Pointers.Touch(0, At(900, 0));
        Frame();
        Assert.Equal(10f, slider.Value);
        Pointers.Lift(0);
        Frame();
        // One entry per change; the release adds none.
        Assert.Equal(new[] { 2.5f, 7.625f, 10f }, values);

        // The value is 10 at this point, already whole, so the switch itself adds no entry to the
        // list.
        slider.WholeNumbers = true;
        slider.Value = 3.4f;
        Assert.Equal(3f, slider.Value);
        // Rounded to 8 in the same way, but not reported, so the list below ends with 3.
        slider.SetValueWithoutNotify(7.6f);
        Assert.Equal(8f, slider.Value);
        Assert.Equal(new[] { 2.5f, 7.625f, 10f, 3f }, values);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void FillAmount_IsClampedIntoZeroToOne(float set, float expected)
    {
        // NaN needs its own care: Math.Clamp would pass it through, and here it must become 0.
        var img = Box(Canvas, "fill", Vector2.Zero, new Vector2(10, 10));
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount);
    }

    // A radial fill sweeps by angle; at every eighth of a turn the swept area is that fraction of the rectangle
    // (each eighth from an edge centre to a corner is a triangle of an eighth of the area), whatever the origin.
    [Theory]
    [InlineData(0.125f, 0)]
    [InlineData(0.25f, 2)]
    [InlineData(0.625f, 1)]
    [InlineData(0.875f, 3)]
    [InlineData(1f, 0)]
    [InlineData(0f, 0)]
    public void RadialFill_CoversTheFillFractionOfTheRect(float fill, int origin)
    {
        // The sides differ on purpose, so a sweep that is right only for a square would fail. The
        // full area is 20000, and a fill of 0.125 has to cover 2500.
        var img = Box(Canvas, "ring", Vector2.Zero, new Vector2(200, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = origin;
        img.FillAmount = fill;
        var tris = new List<UiVertex>();
        ImageGeometry.Build(img, img.RectTransform.Rect, tris);
        Assert.Equal(fill * 200 * 100, Area(tris), 1);
    }

    [Fact]
    public void RadialQuarterFromTopClockwise_CoversTheUpperRightQuarter()
    {
        // The fill method and direction are left at their defaults, which the first half relies
        // on. The pivot is central, so the signs of x and y tell the quarters apart.
        var img = Box(Canvas, "ring", Vector2.Zero, new Vector2(100, 100));
        img.Type = ImageType.Filled;
        img.FillOrigin = FillOrigin.RadialTop;
        img.FillAmount = 0.25f;
        var tris = new List<UiVertex>();
        ImageGeometry.Build(img, img.RectTransform.Rect, tris);
        Assert.All(tris, v => Assert.True(v.Position.X >= -1e-4f && v.Position.Y >= -1e-4f, $"vertex {v.Position} outside the upper-right quarter"));
        img.FillClockwise = false;
        // Cleared so that only the vertices of the counter-clockwise sweep are checked.
        tris.Clear();
        ImageGeometry.Build(img, img.RectTransform.Rect, tris);
        Assert.All(tris, v => Assert.True(v.Position.X <= 1e-4f && v.Position.Y >= -1e-4f, $"vertex {v.Position} outside the upper-left quarter"));
    }

    [Fact]
    public void HorizontalFillFromTheRight_KeepsTheRightPartAndItsTextureCoordinates()
    {
        // Spans x -50..50. A quarter kept from the right is 25..50, and the texture must be cut
        // rather than squeezed, so its u starts at 0.75.
        var img = Box(Canvas, "bar", Vector2.Zero, new Vector2(100, 10));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillOrigin = FillOrigin.Right;
        img.FillAmount = 0.25f;
        var tris = new List<UiVertex>();
        ImageGeometry.Build(img, img.RectTransform.Rect, tris);
        Assert.Equal(25f * 10f, Area(tris), 3);
        Assert.Equal(25f, tris.Min(v => v.Position.X), 3);
        Assert.Equal(0.75f, tris.Min(v => v.Uv.X), 4);
    }

    [Fact]
    public void Dropdown_OpensAListOnClick_PickReportsTheIndexAndCloses_BlockerCloses()
    {
        var img = Box(Canvas, "dropdown", new Vector2(0, 200), new Vector2(300, 50));
        var caption = Rect(img, "caption", Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, Vector2.One).GameObject.AddComponent<Label>();
        var dd = Add<Dropdown>(img);
        dd.CaptionText = caption;
        dd.AddOptions(["Камера 1", "Камера 2", "Камера 3"]);
        // Adding options to an empty dropdown selects the first one and fills the caption. The
        // listener is attached only afterwards, so the list holds just later picks.
        Assert.Equal(0, dd.Value);
        Assert.Equal("Камера 1", caption.Text);
        var picked = new List<int>();
        dd.OnValueChanged.AddListener(picked.Add);

        Tap(At(0, 200));
        Assert.True(dd.IsExpanded);
        // Items are 50 high under the dropdown: the third one is centred 125 + 25 * ... below its bottom edge.
        Tap(At(0, 175 - 2 * 50 - 25));
        // The dropdown's bottom edge is at y 175, so the third item spans 25..75 and the tap at y
        // 50 hits its middle, index 2.
        Assert.False(dd.IsExpanded);
        Assert.Equal(new[] { 2 }, picked);
        Assert.Equal("Камера 3", caption.Text);

        Tap(At(0, 200));
        // Far from the list, so the tap lands on the blocker: the list closes and no pick is
        // reported.
        Tap(At(700, -400));
        Assert.False(dd.IsExpanded);
        Assert.Equal(new[] { 2 }, picked);

        // Values below the range stop at -1, which stands for nothing selected.
        dd.Value = -5;
        Assert.Equal(-1, dd.Value);
        dd.ClearOptions();
        Assert.Equal(string.Empty, caption.Text);
    }

    [Fact]
    public void InputField_FocusesOnClick_TakesTypedTextUpToTheLimit_AndEndsOnSubmitOrClickElsewhere()
    {
        var img = Box(Canvas, "input", Vector2.Zero, new Vector2(300, 50));
        var label = Rect(img, "text", Vector2.Zero, new Vector2(0.5f), Vector2.Zero, Vector2.Zero, Vector2.One).GameObject.AddComponent<Label>();
        var field = Add<InputField>(img);
        field.TextComponent = label;
        field.CharacterLimit = 5;
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);

        // The field has no focus yet. The frame uses this text up, so it must not appear once the
        // field is focused.
        Keyboard.Type("ignored");
        Frame();
        Tap(At(0, 0));
        Assert.True(field.IsFocused);
        Assert.Same(img.GameObject, Events.CurrentSelectedGameObject);
        // Longer than the limit of 5: four letters and the space are kept. The whole batch arrives
        // in one frame and is reported as one change.
        Keyboard.Type("Пётр Иванов");
        Frame();
        Assert.Equal("Пётр ", field.Text);
        Keyboard.Press(TextEditKeys.Backspace);
        Frame();
        // Submit drops the focus and reports the end of the edit, with the text as it stands after
        // the backspace.
        Keyboard.Press(TextEditKeys.Submit);
        Frame();
        Assert.False(field.IsFocused);
        Assert.Equal("Пётр", label.Text);
        Assert.Equal(new[] { "Пётр ", "Пётр" }, changes);
        Assert.Equal(new[] { "Пётр" }, ends);

        // Focusing again keeps the old text, so the new character goes after it and exactly fills
        // the limit.
        Tap(At(0, 0));
        Keyboard.Type("!");
        Frame();
        // Outside the 300-unit field: the press elsewhere ends the edit just as submit does.
        Tap(At(800, 0));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Пётр", "Пётр!" }, ends);

        field.ContentType = InputContentType.IntegerNumber;
        field.Text = string.Empty;
        // Focuses from code, without a click. Of the text typed next, the leading minus and the
        // digits pass and the letter is dropped.
        field.ActivateInputField();
        Keyboard.Type("-1a2");
        Frame();
        Assert.Equal("-12", field.Text);
        // Backspace taps inside one frame each remove a character, in order with the typing; more than there are is harmless.
        Keyboard.Type("3\b\b\b");
        Frame();
        // "-12" becomes "-123", then three backspaces leave the minus.
        Assert.Equal("-", field.Text);
        Keyboard.Type("\b\b\b\b");
        Frame();
        Assert.Equal(string.Empty, field.Text);
        Keyboard.Type("-12");
        Frame();
        // Cancel discards what was typed, and the text is again the empty string the field had
        // when it was activated.
        Keyboard.Press(TextEditKeys.Cancel);
        Frame();
        Assert.Equal(string.Empty, field.Text);
    }

    [Fact]
    public void ColorPicker_PicksSaturationValueAndHue_ReportingTheColourWithItsAlpha()
    {
        // 230 wide: a 192-unit square, an 8-unit gap and a 30-unit hue bar; 200 high, centred on the screen.
        var rt = Rect(Canvas, "picker", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(230, 200));
        var picker = Add<ColorPicker>(rt);
        var colours = new List<Color>();
        picker.OnValueChanged.AddListener(colours.Add);
        picker.CurrentColor = new Color(0f, 0f, 1f, 0.5f);
        // Blue has hue 240 of 360 degrees, 2/3. Setting the colour from code moves the picker
        // without reporting a change.
        Assert.Equal(2f / 3f, picker.H, 4);
        Assert.Empty(colours);

        // The picker spans x -115..115 and its hue bar the last 30 units, so x 100 is the bar's
        // middle. Half the height is hue 0.5, cyan.
        Pointers.Touch(0, At(115 - 15, 0));
        Frame();
        Assert.Equal(0.5f, picker.H, 2);
        // Ends the drag on the hue bar, so that the next tap is a new press on the square.
        Pointers.Lift(0);
        Frame();
        // One unit inside the top-right corner: saturation is about 191/192 and value about
        // 199/200, hence the limits of 0.02 and 0.97 below. Alpha is only carried along, so it is
        // compared exactly.
        Tap(At(-115 + 192 - 1, 99));
        var c = colours[^1];
        Assert.True(c.R < 0.02f && c.G > 0.97f && c.B > 0.97f && c.A == 0.5f, $"top-right of a cyan square should be cyan with the stored alpha, got {c}");
        // The bottom edge of the square is value 0, whatever the saturation.
        Tap(At(-115 + 96, -100));
        Assert.Equal(0f, picker.V, 3);

        picker.Alpha = 0.25f;
        // Sends the current colour on request; the last one reported before this had alpha 0.5.
        picker.SendChangedEvent();
        Assert.Equal(0.25f, colours[^1].A);
    }

    [Fact]
    public void SpriteFactory_ShapesAreWhiteWithCoverageAlpha()
    {
        var circle = (Texture2D)SpriteFactory.Circle(32).Texture!;
        // Pixels are stored row by row, so the index is y * width + x. This one is the centre, and
        // index 0 is a corner outside the circle.
        Assert.Equal(new Color32(255, 255, 255, 255), circle.GetPixels32()[16 * 32 + 16]);
        Assert.Equal(0, circle.GetPixels32()[0].A);
        var ring = (Texture2D)SpriteFactory.Ring(32, 4).Texture!;
        Assert.Equal(0, ring.GetPixels32()[16 * 32 + 16].A);
        // Pixel 1 of the middle row is about 14.5 from the centre, inside the ring's band of 12 to
        // 16; the centre itself is the hole.
        Assert.Equal(255, ring.GetPixels32()[16 * 32 + 1].A);
        var arc = (Texture2D)SpriteFactory.Arc(32, 6, 0, 90).Texture!;
        // Both arc pixels are about 13 from the centre, within the band of 10 to 16. Only the
        // direction differs: the second lies in the opposite quarter.
        Assert.Equal(255, arc.GetPixels32()[20 * 32 + 28].A);
        Assert.Equal(0, arc.GetPixels32()[12 * 32 + 3].A);
        var tri = (Texture2D)SpriteFactory.Triangle(20, 20).Texture!;
        // Row 1 is filled in the middle column, while row 18 is empty near the left side.
        Assert.Equal(255, tri.GetPixels32()[1 * 20 + 10].A);
        Assert.Equal(0, tri.GetPixels32()[18 * 20 + 1].A);
        var rr = (Texture2D)SpriteFactory.RoundedRect(40, 20, 8).Texture!;
        Assert.Equal(0, rr.GetPixels32()[0].A);
        Assert.Equal(255, rr.GetPixels32()[10 * 40 + 20].A);
    }

    /// <summary>
    /// Sums the areas of a triangle list, three vertices each, so the count must be a multiple of
    /// three. Overlapping triangles count twice, so a match also shows that the fill does not cover
    /// any part again.
    /// </summary>
    private static float Area(List<UiVertex> tris)
    {
        float sum = 0;
        for (int i = 0; i < tris.Count; i += 3)
        {
            var a = tris[i].Position;
            var b = tris[i + 1].Position;
            var c = tris[i + 2].Position;
            // Half the cross product of two edges; the absolute value makes the winding
            // irrelevant. For (0,0), (2,0), (0,1) it is |2 * 1 - 0 * 0| / 2 = 1.
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }
}
