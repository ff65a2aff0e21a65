using Qentor.Desktop.Window;
using Qentor.Engine;
using Qentor.Game;
using Qentor.Game.Content;
using Qentor.Game.Menus;

namespace Qentor.Desktop.Tests.EndToEnd;

public sealed class ConsoleTypingTests
{
    // Typed into a console field, " 2" set half speed and god mode and Escape opened the pause menu.
    [RealInputFact]
    public void KeysTypedIntoAConsoleField_AreTheFieldsOnly_AndEscapeEndsTheEditInsteadOfPausing()
    {
        // The how-to-play card would hold the first match and take the keys.
        using var read = new HowToPlayRead();
        using var loop = new WindowLoop(new WindowOptions(1280, 720, GameScenes.Game, 3)) { Paced = false };
        for (int i = 0; i < 20; i++)
        {
            Assert.True(loop.Step());
        }
        RealInput.FocusWindow(loop);
        RealInput.Send(loop, "key", "grave");
        var console = EngineObject.FindObjectOfType<DebugConsole>()!;
        Assert.True(RealInput.StepUntil(loop, () => console.IsOpen, 3), "the back quote opened no console");
        var field = (InputField)console.Rows.First(r => r.Property.Name == "MaxDistance").Control!;
        // Focused as a click would (the row may lie below the panel's fold).
        field.ActivateInputField();
        string before = field.Text;

        RealInput.Send(loop, "type", "--delay", "60", " 2500");
        Assert.True(RealInput.StepUntil(loop, () => field.Text == before + "2500", 3), $"the field holds '{field.Text}'");
        Assert.False(GameController.Instance.Player!.IsGod, "Space typed into the field toggled god mode");
        Assert.Equal(1f, Time.TimeScale);

        RealInput.Send(loop, "key", "Escape");
        Assert.True(RealInput.StepUntil(loop, () => !field.IsFocused, 3), "Escape did not end the edit");
        for (int i = 0; i < 5; i++)
        {
            loop.Step();
        }
        Assert.False(PauseMenu.IsOpen, "Escape that ended the edit also opened the pause menu");
        Assert.Equal(before, field.Text);
        Assert.True(console.IsOpen);
    }
}
