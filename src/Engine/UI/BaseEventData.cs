namespace Engine.UI;

/// <summary>Data of an event sent by the event system.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem)
    {
        EventSystem = eventSystem;
    }

    public EventSystem? EventSystem { get; }

    /// <summary>The input module that made this data (null when made by hand).</summary>
    public BaseInputModule? CurrentInputModule { get; set; }

    /// <summary>The selected object of the event system.</summary>
    public SceneObject? SelectedObject
    {
        get => EventSystem?.CurrentSelectedObject;
        set => EventSystem?.SetSelectedObject(value, this);
    }

    public bool Used { get; private set; }

    public void Use() => Used = true;

    public virtual void Reset() => Used = false;
}
