namespace Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// Equality is reference equality; use <see cref="EngineObjectExtensions.Exists"/> to test liveness.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    /// <summary>Name of the object; components answer their scene object's name.</summary>
    public virtual string Name { get; set; } = string.Empty;

    /// <summary>Unique for the process; never reused.</summary>
    public int InstanceId { get; }

    /// <summary>True once destruction took effect (deferred destruction is not yet destroyed).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Marks the object destroyed. Owners call this when their destruction takes effect.</summary>
    protected internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Text form: name + " (" + full type name + ")".</summary>
    public override string ToString() => Name + " (" + GetType().FullName + ")";
}

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects.</summary>
    public static bool Exists(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
