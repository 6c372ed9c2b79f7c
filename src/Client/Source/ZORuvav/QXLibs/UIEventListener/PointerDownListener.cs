using Engine.UI;

namespace ZORuvav;

/// <summary>Runs its callbacks on press.</summary>
public class PointerDownListener : PointerEventListener, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => NotifyEventCBFunc(eventData);
}
