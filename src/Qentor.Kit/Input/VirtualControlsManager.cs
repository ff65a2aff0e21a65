namespace Qentor.Kit;

/// <summary>Holds the virtual controls by name; the kit asks it for movement input.</summary>
public class VirtualControlsManager : MonoBehaviour
{
    private readonly Dictionary<string, VirtualControl> controls = new(StringComparer.Ordinal);

    /// <summary>The manager of the loaded scene, or null.</summary>
    public static VirtualControlsManager? Current => FindObjectOfType<VirtualControlsManager>();

    /// <summary>Makes the control answer under the name, replacing any control registered under it.</summary>
    public void RegisterVirtualControl(string name, VirtualControl control) => controls[name] = control;

    public void UnregisterVirtualControl(string name) => controls.Remove(name);

    /// <summary>The control registered under the name, or null when there is none or it was destroyed.</summary>
    public VirtualControl? GetControl(string name)
        => controls.TryGetValue(name, out var c) && c != null ? c : null;

    /// <summary>The named axis of the control registered under the same name; zero without one.</summary>
    public float GetAxis(string name) => GetControl(name)?.GetAxis(name) ?? 0f;
}
