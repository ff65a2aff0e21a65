using Qentor.Engine;
using Qentor.Game.Tests.Hud;

namespace Qentor.Game.Tests.Regression;

// Keys typed into a debug-console field also acted as the game's keys: typing " 2" into MaxDistance
// set half speed and god mode, "500" stopped time.
public sealed class ConsoleTypingHotkeyTests : HudMatchTest
{
    private readonly ScriptedInput keys = new();
    private readonly ScriptedTextInput text = new();

    public ConsoleTypingHotkeyTests()
    {
        Input.Backend = keys;
        EventSystem.Current!.TextInput = text;
    }

    public override void Dispose()
    {
        Time.TimeScale = 1f;
        base.Dispose();
    }

    // As the window reports typing: each character is text for the field and a tap of its key.
    private void Type(string characters, params KeyCode[] pressed)
    {
        foreach (var key in pressed)
        {
            keys.TapKey(key);
        }
        text.Type(characters);
        Tick();
    }

    [Fact]
    public void TypingIntoAConsoleField_SetsNoSpeedAndNoGodMode_AndTheKeysActAgainOnceTheEditEnds()
    {
        var user = Game.Player!;
        keys.TapKey(DebugConsole.ToggleKey);
        Tick();
        var console = EngineObject.FindObjectOfType<DebugConsole>()!;
        Assert.True(console.IsOpen);
        var field = (InputField)console.Rows.First(r => r.Property.Name == "MaxDistance").Control!;
        field.ActivateInputField();
        string before = field.Text;

        Type(" 2", KeyCode.Space, KeyCode.Alpha2);
        Type("500", KeyCode.Alpha5, KeyCode.Alpha0, KeyCode.Alpha0);
        Type("`", KeyCode.BackQuote);

        Assert.Equal(before + "2500", field.Text);
        Assert.False(user.IsGod, "Space typed into the field toggled god mode");
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(console.IsOpen, "the back quote typed into the field closed the console");

        // Escape is the field's: it puts the text back and ends the edit.
        keys.TapKey(KeyCode.Escape);
        text.Press(TextEditKeys.Cancel);
        Tick();
        Assert.False(field.IsFocused);
        Assert.Equal(before, field.Text);

        keys.TapKey(KeyCode.Space);
        keys.TapKey(KeyCode.Alpha2);
        Tick();
        Assert.True(user.IsGod);
        Assert.Equal(0.5f, Time.TimeScale);
    }
}
