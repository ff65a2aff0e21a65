namespace Qentor.Engine;

/// <summary>A widget that raises <see cref="OnClick"/> when it is pressed and released with the left button or a finger while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    /// <summary>Raised for every click any button takes, just before its own <see cref="OnClick"/> (the interface's click sound listens here).</summary>
    public static event Action<Button>? AnyClicked;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsActive() || !IsInteractable())
        {
            return;
        }
        AnyClicked?.Invoke(this);
        OnClick.Invoke();
    }
}
