/*
 * Checks the in-game console that lists the properties of registered objects and lets them be
 * edited. A test registers an object with DebugOptions, runs a frame so the console can build or
 * refresh its rows, then works the controls by taps and typed text, or changes the object and
 * looks at what is shown. Rows are reached by index, so their order matters throughout. The last
 * tests call the number parser and the checked write directly, without the controls.
 */
using Qentor.Engine.Tests.UI;

namespace Qentor.Engine.Tests.Debugging;

public sealed class DebugConsoleTests : UiTest
{
    private enum Mode
    {
        Calm,
        Angry,
    }

    /// <summary>
    /// The property types are picked to bring out different controls: a toggle, a colour button,
    /// text fields, a dropdown and, for the vector, a plain label. The tests use fixed row numbers,
    /// so adding or moving a property here shifts them. The two "Look" properties come first, and
    /// the rest are filed under the object's title.
    /// </summary>
    private sealed class Knobs
    {
        [Category("Look")]
        [DisplayName("Show trails")]
        public bool Trails { get; set; }

        [Category("Look")]
        public Color Tint { get; set; } = Color.Red;

        [DisplayName("Fire rate")]
        public float Rate { get; set; } = 2f;

        public int Count { get; set; } = 3;

        public Mode Temper { get; set; }

        public string Label { get; set; } = "a";

        public Vector3 Offset { get; set; }
    }

    private readonly ScriptedInput keys = new();
    private readonly DebugConsole console;

    public DebugConsoleTests()
    {
        // The scripted keys must be in place before the first frame runs. They serve the key that
        // opens the console, while text for the fields goes through Keyboard.
        Engine.Input.Backend = keys;
        console = DebugConsole.Create();
        Frame();
    }

    [Fact]
    public void BackQuote_OpensAndCloses_AndTheListFollowsRegistrations()
    {
        var knobs = new Knobs();
        DebugOptions.Register(knobs, "Knobs");
        Assert.False(console.IsOpen);
        // The tap presses and releases between two frames, and the console must still react to it
        // on the next one.
        keys.TapKey(KeyCode.BackQuote);
        Frame();
        Assert.True(console.IsOpen);
        Assert.Equal(new[] { "Trails", "Tint", "Rate", "Count", "Temper", "Label", "Offset" }, console.Rows.Select(r => r.Property.Name));
        var labels = console.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        // Title, then the "Look" heading before its two properties, then the ones filed under the title.
        Assert.True(labels.IndexOf("Knobs") < labels.IndexOf("Look") && labels.IndexOf("Look") < labels.IndexOf("Show trails"), string.Join(",", labels));
        Assert.Contains("Fire rate", labels);
        Assert.IsType<Toggle>(console.Rows[0].Control);
        Assert.IsType<Button>(console.Rows[1].Control);
        Assert.IsType<InputField>(console.Rows[2].Control);
        Assert.IsType<Dropdown>(console.Rows[4].Control);
        Assert.IsType<Label>(console.Rows[6].Control);

        // The console is still open here, so the list must empty itself on the next frame without
        // being closed and opened again.
        DebugOptions.Unregister(knobs);
        Frame();
        Assert.Empty(console.Rows);
        keys.TapKey(KeyCode.BackQuote);
        Frame();
        Assert.False(console.IsOpen);
    }

    [Fact]
    public void Edits_GoThroughTheControls_AndShownValuesFollowTheObject()
    {
        var knobs = new Knobs();
        DebugOptions.Register(knobs, "Knobs");
        console.IsOpen = true;
        Frame();
        var toggle = (Toggle)console.Rows[0].Control!;
        Assert.False(toggle.Graphic!.Enabled);
        // Tapping the middle of the control's screen rectangle sends the edit through hit testing
        // and the click, not straight into the property.
        Tap(toggle.GetComponent<RectTransform>()!.GetScreenRect().Center);
        Assert.True(knobs.Trails);
        Assert.True(toggle.Graphic.Enabled);

        var rate = (InputField)console.Rows[2].Control!;
        Assert.Equal("2", rate.Text);
        Tap(rate.GetComponent<RectTransform>()!.GetScreenRect().Center);
        Assert.True(rate.IsFocused);
        // Backspace removes the "2" that the field showed, so the typed text stands alone as 0.5.
        // Each kind of input gets its own frame, and the value is checked after Submit.
        Keyboard.Press(TextEditKeys.Backspace);
        Frame();
        Keyboard.Type("0.5");
        Frame();
        Keyboard.Press(TextEditKeys.Submit);
        Frame();
        Assert.Equal(0.5f, knobs.Rate);

        // Text that is not a number leaves the value and puts it back in the field.
        var count = (InputField)console.Rows[3].Control!;
        // This edit skips the pointer and the keyboard: ending it is what makes the console try to
        // read the text.
        count.ActivateInputField();
        count.Text = "-";
        count.DeactivateInputField();
        Assert.Equal(3, knobs.Count);
        Assert.Equal("3", count.Text);

        // The object is changed behind the console's back, and one frame later both the field and
        // the swatch must show the new values.
        knobs.Count = 42;
        knobs.Tint = Color.Blue;
        Frame();
        Assert.Equal("42", count.Text);
        var swatch = ((Button)console.Rows[1].Control!).GetComponent<Image>()!;
        Assert.Equal(Color.Blue, swatch.Color);
    }

    [Fact]
    public void ColourSwatch_OpensAPicker_WhosePicksWriteTheColour()
    {
        var knobs = new Knobs();
        DebugOptions.Register(knobs, "Knobs");
        console.IsOpen = true;
        Frame();
        var swatch = (Button)console.Rows[1].Control!;
        Tap(swatch.GetComponent<RectTransform>()!.GetScreenRect().Center);
        var picker = console.GetComponentInChildren<ColorPicker>()!;
        Assert.NotNull(picker);
        var square = picker.GetComponent<RectTransform>()!.GetScreenRect();
        // Bottom-left of the saturation-value square is black whatever the hue.
        Tap(new Vector2(square.XMin + 3f, square.YMin + 3f));
        // The tap lands 3 units inside the corner and not on it, so the pick is nearly black; the
        // limit of 0.05 a channel allows for that. Starting from red, the test would fail if the
        // pick were not written.
        Assert.True(knobs.Tint.R < 0.05f && knobs.Tint.G < 0.05f && knobs.Tint.B < 0.05f, knobs.Tint.ToString());
    }

    /// <summary>
    /// The row with 2.6 shows that a fraction typed for a whole-number property is rounded to 3,
    /// not cut to 2 or refused.
    /// </summary>
    [Theory]
    [InlineData("12", typeof(int), 12)]
    [InlineData("2.6", typeof(int), 3)]
    [InlineData("-1.25", typeof(float), -1.25f)]
    [InlineData("1e3", typeof(double), 1000.0)]
    public void TypedNumbers_AreReadInThePropertysType(string text, Type type, object expected)
    {
        Assert.True(DebugConsole.TryParseNumber(text, type, out var value));
        // The expected number is converted to the property's type first, so a result boxed in the
        // wrong type would not compare equal.
        Assert.Equal(Convert.ChangeType(expected, type, System.Globalization.CultureInfo.InvariantCulture), value);
    }

    /// <summary>
    /// Besides empty and non-numeric text, this covers range: a byte ends at 255, and a float at
    /// about 3.4e38 either way, so 1e300 and -1e39 must be refused and not become infinity.
    /// </summary>
    [Theory]
    [InlineData("", typeof(int))]
    [InlineData("abc", typeof(float))]
    [InlineData("300", typeof(byte))]
    [InlineData("1e300", typeof(float))]
    [InlineData("-1e39", typeof(float))]
    public void TypedNumbers_ThatDoNotFit_AreRefused(string text, Type type)
        => Assert.False(DebugConsole.TryParseNumber(text, type, out _));

    /// <summary>
    /// An asset with one rule, for a Count from 1 to 50 with both ends allowed. Validate returns a
    /// message for a broken rule and nothing when the value is fine.
    /// </summary>
    private sealed class Limited : ScriptableObject
    {
        public int Count { get; set; } = 3;

        public float Spread { get; set; } = 1f;

        protected internal override IEnumerable<string> Validate()
        {
            if (Count is < 1 or > 50)
            {
                yield return $"count is {Count}: from 1 to 50.";
            }
        }
    }

    [Fact]
    public void Write_OfAValueTheAssetWouldRefuse_KeepsTheValue_AndSaysWhy()
    {
        var asset = new Limited();
        // Registrations are shared by the whole process, so the finally block takes this one out
        // again even if an assertion fails.
        var container = DebugOptions.Register(asset, "Limited");
        try
        {
            var count = container.Categories.SelectMany(c => c.Properties).Single(p => p.Name == nameof(Limited.Count));
            var log = new MemorySink();
            Log.AddSink(log);
            try
            {
                // The message names 21470, so the rule was asked about the new value, yet the
                // asset still holds 3 afterwards. The write of 50 then shows that the upper end is
                // accepted.
                DebugConsole.Write(container, count, 21470);
                Assert.Equal(3, asset.Count);
                Assert.True(log.Contains(LogLevel.Warning, "count is 21470: from 1 to 50."));
                DebugConsole.Write(container, count, 50);
                Assert.Equal(50, asset.Count);
            }
            finally
            {
                Log.RemoveSink(log);
            }
        }
        finally
        {
            DebugOptions.Unregister(asset);
        }
    }
}
