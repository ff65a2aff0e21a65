using System.Numerics;
using Qentor.Desktop.Platform;
using Qentor.Engine;

namespace Qentor.Desktop.Ui;

/// <summary>
/// Pointers for the event system from the window's devices: the mouse as pointer -1 (left button) and -2 (right
/// button, listed only while held), with the wheel, in screen points with the origin at the bottom-left.
/// On a desktop the held left button stands for a finger, as the game expects. A click shorter than a frame
/// is down on one frame and up on the next (<see cref="MouseButtonQueue"/>), so it still clicks.
/// </summary>
internal sealed class RaylibPointerSource(Func<DeviceState> devices) : IPointerSource
{
    private bool rightWasDown;

    public void GetPointers(List<PointerState> into)
    {
        var state = devices();
        var position = new Vector2(state.Mouse.X, Screen.Height - state.Mouse.Y);
        into.Add(new PointerState(EventSystem.MouseId, position, state.MouseHeld.Primary, state.Wheel));
        bool right = state.MouseHeld.Secondary;
        if (right || rightWasDown)
        {
            into.Add(new PointerState(EventSystem.RightMouseId, position, right));
        }
        rightWasDown = right;
    }
}
