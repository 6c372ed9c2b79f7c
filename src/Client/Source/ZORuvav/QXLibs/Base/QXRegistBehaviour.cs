using RORariduv;

namespace ZORuvav;

/// <summary>
/// A <see cref="QXBehaviour"/> that is entered in the command object registry while it lives when its
/// class is marked <see cref="ObjectRegistAttribute"/>; the registry keeps it only when it is also an
/// <see cref="ICammandProvider"/>. Main thread only.
/// </summary>
public class QXRegistBehaviour : QXBehaviour
{
#pragma warning disable CA1051, IDE1006 // The registry state is a plain field of the component.
    /// <summary>True while the component is entered in the command object registry.</summary>
    public bool registerState;
#pragma warning restore CA1051, IDE1006

    /// <summary>Enters the component in the command object registry when its class is marked.</summary>
    public void RegisterToObjectRegistor()
    {
        if (ReflectionExt.HasAttribute<ObjectRegistAttribute>(GetType()) && ObjectRegistor.CmdObjsResistor is { } registry)
        {
            registerState = true;
            registry.AddInstance(this);
        }
    }

    /// <summary>Leaves the command object registry when the component was entered.</summary>
    public void UnRegisterFromObjectRegistor()
    {
        if (registerState && ReflectionExt.HasAttribute<ObjectRegistAttribute>(GetType()) && ObjectRegistor.CmdObjsResistor is { } registry)
        {
            registerState = false;
            registry.RemoveInstance(this);
        }
    }

    protected override void OnCreated() => RegisterToObjectRegistor();

    /// <summary>Leaves the command object registry, then releases the release list.</summary>
    protected override void OnDestroyed()
    {
        UnRegisterFromObjectRegistor();
        base.OnDestroyed();
    }
}
