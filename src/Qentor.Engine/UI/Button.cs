namespace Qentor.Engine;

/// <summary>A widget that raises <see cref="OnClick"/> when it is pressed and released with the left button or a finger while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsActive() || !IsInteractable())
        {
            return;
        }
        OnClick.Invoke();
    }
}
