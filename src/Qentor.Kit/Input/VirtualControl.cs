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
    public abstract bool GetButton(ButtonAction action);

    public abstract float GetAxis(string name);
}
