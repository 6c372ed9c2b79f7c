namespace ZORuvav;

/// <summary>A behaviour on a pop-up's content that knows its pop-up. Main thread only.</summary>
public class PopLayoutBehaviour : QXUIBehaviour
{
#pragma warning disable CA1051, IDE1006 // Field of the behaviour as the script layer sees it.
    /// <summary>The pop-up this behaviour belongs to.</summary>
    public PopLayout? layout;
#pragma warning restore CA1051, IDE1006

    public void SetLayout(PopLayout? layout) => this.layout = layout;

    /// <summary>Disposes the linked pop-up when there is one.</summary>
    public virtual void Dispose() => layout?.Dispose();
}
