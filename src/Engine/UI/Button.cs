/*
 * Raises OnClick from a left pointer click or a submit, in both cases only while the button is
 * active, enabled and interactable.
 */
namespace Engine.UI;

/// <summary>A selectable that raises <see cref="OnClick"/> when clicked (or submitted) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button == InputButton.Left && IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    /// <summary>
    /// The event data is not read, so null is accepted here.
    /// </summary>
    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
