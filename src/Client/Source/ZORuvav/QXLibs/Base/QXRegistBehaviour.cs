namespace ZORuvav;

/// <summary>
/// A <see cref="QXBehaviour"/> that is entered in the command object registry while it lives when its
/// class is marked for it. Main thread only.
/// </summary>
public class QXRegistBehaviour : QXBehaviour
{
    // Entering and leaving the command object registry arrive with the registry itself; until then no
    // component is ever entered and this stays false.
#pragma warning disable CA1051, IDE1006 // The registry state is a plain field of the component.
    public bool registerState;
#pragma warning restore CA1051, IDE1006
}
