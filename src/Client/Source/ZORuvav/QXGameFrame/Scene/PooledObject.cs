using Engine;

namespace ZORuvav;

/// <summary>Marks a copy made by a <see cref="SceneObjectPoolManager"/>: its owner, its pool and whether it lies idle.</summary>
public sealed class PooledObject : Component
{
#pragma warning disable CA1051, IDE1006 // Fields as the script layer sees them.
    /// <summary>The owning manager; null once the manager destroyed the copy.</summary>
    public SceneObjectPoolManager? manager;

    /// <summary>The pool the copy belongs to.</summary>
    public SceneObjectPool<PooledObject>? pool;

    /// <summary>True while the copy lies idle in its pool.</summary>
    public bool inPool;

    /// <summary>The copied component, of the template's type.</summary>
    public Component? instance;
#pragma warning restore CA1051, IDE1006

    protected override void OnDestroyed()
    {
        // Only the manager's destroy step clears the manager first; anything else destroyed an idle copy.
        if (inPool && manager.Exists())
        {
            Diagnostic.Warn("PooledObject被异常销毁:" + SceneObject.Name, true);
        }
    }
}
