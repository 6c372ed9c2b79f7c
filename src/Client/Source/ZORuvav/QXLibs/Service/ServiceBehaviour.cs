using System.Collections;

namespace ZORuvav;

/// <summary>
/// A framework service on the system manager's scene object. The system manager runs
/// <see cref="Initialize"/> as a routine; it prepares the service and waits until
/// <see cref="BindService"/> has registered it in <see cref="Services"/>. Main thread only.
/// </summary>
public class ServiceBehaviour : QXBehaviour, IService
{
    /// <summary>Calls <see cref="Initializing"/>, then runs <see cref="BindService"/> to its end as a nested routine.</summary>
    public virtual IEnumerator Initialize()
    {
        Initializing();
        yield return BindService();
    }

    /// <summary>Synchronous preparation; empty here.</summary>
    public virtual void Initializing()
    {
    }

    /// <summary>Waits for what the service needs, then registers it; here it ends at once without registering.</summary>
    public virtual IEnumerator BindService()
    {
        yield break;
    }
}
