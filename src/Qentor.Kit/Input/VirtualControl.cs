namespace Qentor.Kit;

/// <summary>The kind of button query a control answers.</summary>
public enum ButtonAction
{
    GetButton = 0,
    GetButtonDown = 1,
    GetButtonUp = 2,
}

/// <summary>An on-screen control that the kit reads like a gamepad: buttons and named axes.</summary>
public abstract class VirtualControl : MonoBehaviour
{
    /// <summary>Whether the control's button is held, went down or went up this frame, as the action asks.</summary>
    public abstract bool GetButton(ButtonAction action);

    /// <summary>The named axis this frame (a stick position or a drag delta, as the control defines it).</summary>
    public abstract float GetAxis(string name);
}
