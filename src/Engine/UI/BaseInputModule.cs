namespace Engine.UI;

/// <summary>Turns input into events; run by the <see cref="EventSystem"/> on its object once per frame.</summary>
public abstract class BaseInputModule : Component
{
    protected EventSystem? EventSystem => SceneObject.GetComponent<EventSystem>();

    /// <summary>Reads this frame's input and sends the events.</summary>
    public abstract void Process();

    public virtual bool IsPointerOverGameObject(int pointerId) => false;
}
