using Engine.UI;

namespace ZORuvav;

/// <summary>Runs its callbacks on release.</summary>
public class PointerUpListener : PointerEventListener, IPointerUpHandler
{
    public void OnPointerUp(PointerEventData eventData) => NotifyEventCBFunc(eventData);
}
