using Engine.UI;

namespace ZORuvav;

/// <summary>Runs its callbacks on each drag move.</summary>
public class DragListener : PointerEventListener, IDragHandler
{
    public void OnDrag(PointerEventData eventData) => NotifyEventCBFunc(eventData);
}
