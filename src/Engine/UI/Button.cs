namespace Searchlight.Engine;

/// <summary>
/// A control that raises <see cref="OnClick"/> when a press goes down and comes up over it while it is
/// interactable. The listeners run inside the event system's update, in the frame the pointer is released,
/// as ordinary calls: what they change is seen by everything that runs later in that frame.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Clicks as the pointer would: nothing happens while the button is inactive or not interactable.</summary>
    public void Click()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
