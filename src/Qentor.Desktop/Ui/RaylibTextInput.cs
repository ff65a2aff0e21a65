using Qentor.Desktop.Platform;
using Qentor.Engine;
using Raylib_cs;

namespace Qentor.Desktop.Ui;

/// <summary>
/// Typed characters and editing keys for a focused input field, from the frame's device sample: every
/// Backspace press and key repeat is one backspace character, so quick taps are never merged.
/// </summary>
internal sealed class RaylibTextInput(DesktopDevices devices) : ITextInputSource
{
    public void ReadText(out string text, out TextEditKeys keys)
    {
        text = devices.Typed;
        keys = TextEditKeys.None;
        if (devices.WasPressed(KeyboardKey.Enter))
        {
            keys |= TextEditKeys.Submit;
        }
        if (devices.WasPressed(KeyboardKey.Escape))
        {
            keys |= TextEditKeys.Cancel;
        }
    }
}
