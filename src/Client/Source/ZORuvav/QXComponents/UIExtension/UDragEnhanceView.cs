/*
 * Forwards drags on a carousel item to the carousel set through SetScrollView. The base trigger
 * handles each event first; then movement passes on the pointer delta and the end of the drag is
 * reported. Without a carousel, just the base handling remains.
 */
using Engine.UI;

namespace RORariduv;

/// <summary>The event trigger of a canvas-input curve carousel item, handing drags to the carousel.</summary>
public class UDragEnhanceView : EventTrigger
{
#pragma warning disable CA1051, IDE1006 // Field as the script layer sees it.
    public EnhanceScrollView? enhanceScrollView;
#pragma warning restore CA1051, IDE1006

    public void SetScrollView(EnhanceScrollView? view) => enhanceScrollView = view;

    public override void OnBeginDrag(PointerEventData eventData) => base.OnBeginDrag(eventData);

    public override void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        base.OnDrag(eventData);
        enhanceScrollView?.OnDragEnhanceViewMove(eventData.Delta);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        enhanceScrollView?.OnDragEnhanceViewEnd();
    }
}
