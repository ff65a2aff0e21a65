/*
 * Follows keyboard input through one edit of a text field, frame by frame, to show when keys
 * belong to the field and when to the game. Key states come from the scripted input backend and
 * typed text from the separate scripted Keyboard, so the test feeds both for one keystroke.
 */
namespace Qentor.Engine.Tests.UI;

public sealed class TextFieldKeyboardTests : UiTest
{
    private readonly ScriptedInput keys = new();

    public TextFieldKeyboardTests() => Engine.Input.Backend = keys;

    [Fact]
    public void WhileAFieldIsEdited_NoKeyboardKeyReads_TheMouseStillDoes_AndKeysOfTheEditWaitForTheirRelease()
    {
        var field = Add<InputField>(Box(Canvas, "field", Vector2.Zero, new Vector2(300, 50)));
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        // Held from before the edit, to show that focus also hides keys that were already down.
        keys.PressKey(KeyCode.LeftShift);
        Frame();
        Assert.True(Engine.Input.GetKey(KeyCode.LeftShift));

        field.ActivateInputField();
        Assert.True(EventSystem.KeyboardTaken);
        // The window reports each typed character both as text and as its key.
        keys.TapKey(KeyCode.Alpha2);
        // Pressed but not released, so Space is still down when the edit ends.
        keys.PressKey(KeyCode.Space);
        keys.PressMouse();
        Keyboard.Type("2 ");
        Frame();
        Assert.Equal("2 ", field.Text);
        Assert.False(Engine.Input.GetKeyDown(KeyCode.Alpha2), "a digit typed into the field");
        Assert.False(Engine.Input.GetKey(KeyCode.Space) || Engine.Input.GetKeyDown(KeyCode.Space), "a space typed into the field");
        Assert.False(Engine.Input.GetKey(KeyCode.LeftShift), "a key held into the edit reads as let go");
        Assert.True(Engine.Input.GetMouseButtonDown(0), "the mouse is not the field's");

        // Enter ends the edit as the field's submit, not as a key of the game.
        keys.TapKey(KeyCode.Return);
        Keyboard.Press(TextEditKeys.Submit);
        Frame();
        Assert.False(field.IsFocused);
        Assert.False(EventSystem.KeyboardTaken);
        Assert.Equal(new[] { "2 " }, submitted);
        Assert.False(Engine.Input.GetKeyDown(KeyCode.Return), "the Enter that submitted");
        // A further frame after the submit: the field has lost focus, yet the held Space must stay
        // hidden.
        Frame();
        Assert.False(Engine.Input.GetKey(KeyCode.Space), "a key pressed in the edit stays the field's until let go");

        // The release needs its own frame before the key can count as newly pressed.
        keys.ReleaseKey(KeyCode.Space);
        Frame();
        keys.PressKey(KeyCode.Space);
        keys.TapKey(KeyCode.Alpha2);
        Frame();
        Assert.True(Engine.Input.GetKeyDown(KeyCode.Space) && Engine.Input.GetKeyDown(KeyCode.Alpha2), "after the edit, keys are the game's again");
    }
}
