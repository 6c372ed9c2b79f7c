using Engine.UI;

namespace ZORuvav;

/// <summary>Runs its callbacks on the pointer entering.</summary>
public class PointerEnterListener : PointerEventListener, IPointerEnterHandler
{
    public void OnPointerEnter(PointerEventData eventData) => NotifyEventCBFunc(eventData);
}
