/*
 * Lets several callbacks share one click component per scene object. Registering finds or adds
 * that component and appends to its delegate; unregistering takes the callback off and destroys
 * the component once the delegate is empty.
 */
using Engine;
using Engine.UI;

/// <summary>Forwards the engine's click on its object to its callbacks; exists while it has callbacks.</summary>
public class ClickBehaviour : Component, IPointerClickHandler
{
#pragma warning disable CA1051, IDE1006 // Field of the behaviour as the script layer sees it.
    protected Action<SceneObject, PointerEventData>? _clickCB;
#pragma warning restore CA1051, IDE1006

    public static void RegisterEventListener(SceneObject go, Action<SceneObject, PointerEventData> cb)
    {
        ArgumentNullException.ThrowIfNull(go);
        var behaviour = go.GetComponent<ClickBehaviour>() ?? go.AddComponent<ClickBehaviour>();
        // A callback registered twice runs twice per click and must be unregistered twice.
        behaviour._clickCB += cb;
    }

    public static void UnRegisterEventListener(SceneObject go, Action<SceneObject, PointerEventData> cb)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go.GetComponent<ClickBehaviour>() is not { } behaviour)
        {
            return;
        }

        behaviour._clickCB -= cb;
        // Removing the last callback leaves the delegate null, which is the sign that nobody needs
        // the component.
        if (behaviour._clickCB is null)
        {
            Destroy(behaviour);
        }
    }

    public void OnPointerClick(PointerEventData eventData) => _clickCB?.Invoke(SceneObject, eventData);
}
