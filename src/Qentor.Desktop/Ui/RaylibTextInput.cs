using Qentor.Engine;
using Raylib_cs;
using System.Text;

namespace Qentor.Desktop.Ui;

/// <summary>
/// Typed characters and editing keys from raylib for a focused input field. Reading drains raylib's
/// character queue, so only one reader per frame may use it.
/// </summary>
internal sealed class RaylibTextInput : ITextInputSource
{
    private readonly StringBuilder typed = new();

    public void ReadText(out string text, out TextEditKeys keys)
    {
        typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 32 && c != 127)
            {
                typed.Append(char.ConvertFromUtf32(c));
            }
        }
        text = typed.ToString();
        keys = TextEditKeys.None;
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            keys |= TextEditKeys.Backspace;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        {
            keys |= TextEditKeys.Submit;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            keys |= TextEditKeys.Cancel;
        }
    }
}
