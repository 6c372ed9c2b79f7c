/*
 * Forwards pointer-down and click events on its object to two delegates, which receive that object
 * and the event data; while a delegate is unset, its event is dropped.
 */
using Engine;
using Engine.UI;

namespace ZORuvav;

/// <summary>Hands presses and clicks on a mask object to its pop-up layer.</summary>
internal sealed class PopMaskPressListener : Component, IPointerDownHandler, IPointerClickHandler
{
    public Action<object?, BaseEventData?>? Down { get; set; }

    public Action<object?, BaseEventData?>? Click { get; set; }

    /// <summary>
    /// Reuses a listener already on the object, so a second call keeps the delegates set earlier.
    /// </summary>
    public static PopMaskPressListener Get(SceneObject go) => go.GetComponent<PopMaskPressListener>() ?? go.AddComponent<PopMaskPressListener>();

    public void OnPointerDown(PointerEventData eventData) => Down?.Invoke(SceneObject, eventData);

    public void OnPointerClick(PointerEventData eventData) => Click?.Invoke(SceneObject, eventData);
}
