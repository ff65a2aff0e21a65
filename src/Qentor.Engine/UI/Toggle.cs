namespace Qentor.Engine;

/// <summary>
/// An on/off widget. A click flips <see cref="IsOn"/>; <see cref="Graphic"/> (the check mark) is shown only
/// while on. In a <see cref="ToggleGroup"/> that does not allow switching off, the one on toggle cannot be
/// clicked off, and switching one on switches the others off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Raised with the new state whenever <see cref="IsOn"/> is set through its setter and ends up changed, or re-asserted by a group.</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark; enabled exactly while on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value)
            {
                return;
            }
            group?.UnregisterToggle(this);
            group = value;
            if (group is not null)
            {
                group.RegisterToggle(this);
                if (isOn && IsActive())
                {
                    group.NotifyToggleOn(this);
                }
            }
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, sendCallback: true);
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/> (the group rule still applies).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsActive() || !IsInteractable())
        {
            return;
        }
        IsOn = !IsOn;
    }

    private void Set(bool value, bool sendCallback)
    {
        if (isOn == value)
        {
            return;
        }
        isOn = value;
        if (group is not null && group.Enabled && group.GameObject.ActiveInHierarchy && IsActive())
        {
            if (isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff))
            {
                isOn = true;
                group.NotifyToggleOn(this, sendCallback);
            }
        }
        ShowGraphic();
        if (sendCallback)
        {
            OnValueChanged.Invoke(isOn);
        }
    }

    private void ShowGraphic()
    {
        if (Graphic is { } g && g)
        {
            g.Enabled = isOn;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    protected internal override void OnDestroy() => group?.UnregisterToggle(this);
}
