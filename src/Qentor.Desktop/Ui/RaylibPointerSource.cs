using System.Numerics;
using Qentor.Engine;
using Raylib_cs;

namespace Qentor.Desktop.Ui;

/// <summary>
/// Pointers for the event system straight from raylib: the mouse as pointer -1 (left button) and -2 (right
/// button, listed only while held), with the wheel, in screen points with the origin at the bottom-left.
/// On a desktop the held left button stands for a finger, as the game expects.
/// Set it as <see cref="EventSystem.DefaultPointerSource"/> when no engine input model feeds the event system.
/// </summary>
internal sealed class RaylibPointerSource : IPointerSource
{
    public void GetPointers(List<PointerState> into)
    {
        var m = Raylib.GetMousePosition();
        var position = new Vector2(m.X, Screen.Height - m.Y);
        var wheel = Raylib.GetMouseWheelMoveV();
        into.Add(new PointerState(EventSystem.MouseId, position, Raylib.IsMouseButtonDown(MouseButton.Left), new Vector2(wheel.X, wheel.Y)));
        if (Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonReleased(MouseButton.Right))
        {
            into.Add(new PointerState(EventSystem.RightMouseId, position, Raylib.IsMouseButtonDown(MouseButton.Right)));
        }
    }
}
