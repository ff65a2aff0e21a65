/*
 * Turns pointer drags into values the kit can poll by name. Awake registers this control under the
 * two axis names and the move name, and OnDestroy removes them. Update samples the pointer once
 * per frame, and GetButton and GetAxis answer from that sample.
 */
using Qentor.Kit;

namespace Qentor;

/// <summary>
/// A virtual control of the character kit that reports drags of the primary pointer (a touch
/// counts as that button) as two axes and a button.
/// </summary>
public class ScreenInput : VirtualControl
{
    public const string MoveControlName = "Move";

    public string horizontalInputName = "Horizontal";
    public string verticalInputName = "Vertical";

    private bool pressed;
    private Vector2 deltaPosition;
    private Vector2 previousPosition;
    private Vector2 startPosition;
    /// <summary>
    /// Frame of the last press or release; pressed tells which. No frame has the number -1, so
    /// neither edge is reported before the first press.
    /// </summary>
    private int frame = -1;
    /// <summary>
    /// Kept from Awake so that OnDestroy unregisters from the same manager.
    /// </summary>
    private VirtualControlsManager? manager;

    /// <summary>Where the pointer went down last.</summary>
    public Vector2 StartPosition => startPosition;

    protected override void Awake()
    {
        manager = VirtualControlsManager.Current;
        if (manager != null)
        {
            manager!.RegisterVirtualControl(horizontalInputName, this);
            manager.RegisterVirtualControl(verticalInputName, this);
            manager.RegisterVirtualControl(MoveControlName, this);
        }
    }

    protected override void OnDestroy()
    {
        if (manager != null)
        {
            manager!.UnregisterVirtualControl(horizontalInputName);
            manager.UnregisterVirtualControl(verticalInputName);
            manager.UnregisterVirtualControl(MoveControlName);
        }
    }

    protected override void Update()
    {
        var position = Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            pressed = true;
            frame = Time.FrameCount;
            previousPosition = startPosition = position;
            // A new press starts with no movement, so the jump from the last drag's end is not
            // read as a drag.
            deltaPosition = Vector2.Zero;
        }
        else if (Input.GetMouseButtonUp(0))
        {
            pressed = false;
            frame = Time.FrameCount;
            deltaPosition = Vector2.Zero;
        }
        else if (Input.GetMouseButton(0))
        {
            // Movement since the last frame, not since the press: from (100, 200) to (108, 197)
            // gives (8, -3).
            deltaPosition = position - previousPosition;
            previousPosition = position;
        }
    }

    public override bool GetButton(ButtonAction action) => action switch
    {
        ButtonAction.GetButton => pressed,
        ButtonAction.GetButtonDown => pressed && frame == Time.FrameCount,
        ButtonAction.GetButtonUp => !pressed && frame == Time.FrameCount,
        _ => false,
    };

    /// <summary>
    /// Any name other than the horizontal one, the move name included, returns the vertical
    /// movement. Values are raw pointer distances, not scaled to -1..1.
    /// </summary>
    public override float GetAxis(string name)
    {
        if (!pressed)
        {
            return 0f;
        }
        return name == horizontalInputName ? deltaPosition.X : deltaPosition.Y;
    }
}
