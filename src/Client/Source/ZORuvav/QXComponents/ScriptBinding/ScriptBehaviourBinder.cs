using Engine;
using ZORuvav;

namespace RORariduv.ScriptBinding;

/// <summary>
/// Stands on a scene object for a behaviour written in the script layer: it asks the script layer's
/// <see cref="proxyCreator"/> once for its proxy and forwards its lifecycle and pool notifications to it.
/// Without a factory (or while it answers null) nothing is forwarded. Main thread only.
/// </summary>
public class ScriptBehaviourBinder : QXBehaviour, IPoolable
{
    static ScriptBehaviourBinder() => ProcessState.Register(static () => proxyCreator = null);

#pragma warning disable CA2211, IDE1006 // Set by the script layer before it instantiates templates carrying binders.
    public static Func<ScriptBehaviourBinder, IScriptBehaviourProxy?>? proxyCreator;
#pragma warning restore CA2211, IDE1006

#pragma warning disable CA1051, CA1002, IDE1006 // Authored data of templates.
    /// <summary>The script class this binder stands for.</summary>
    public string scriptName = string.Empty;

    /// <summary>An asset for the script.</summary>
    public EngineObject? scriptAssets;

    /// <summary>Named references for the script.</summary>
    public List<ScriptBindItem> bindItems = [];
#pragma warning restore CA1051, CA1002, IDE1006

    private IScriptBehaviourProxy? _proxy;

    /// <summary>The proxy, asked of <see cref="proxyCreator"/> until it answers one; null before that.</summary>
#pragma warning disable IDE1006 // The script layer's name.
    public IScriptBehaviourProxy? proxy => _proxy ??= proxyCreator?.Invoke(this);
#pragma warning restore IDE1006

    /// <summary>Always 0.</summary>
    public int ReleaseFrame => 0;

    public virtual void OnPooledAlloc(Component spawner) => proxy?.OnPooledAlloc(spawner);

    public virtual void OnPooledGet() => proxy?.OnPooledGet();

    public virtual void OnPooledRelease() => proxy?.OnPooledRelease();

    public override string ToString() => scriptName;

    protected override void OnCreated() => proxy?.OnCreated();

    protected override void OnFirstFrame() => proxy?.OnFirstFrame();

    protected override void OnEnabled() => proxy?.OnEnabled();

    protected override void OnDisabled() => proxy?.OnDisabled();

    /// <summary>The proxy hears of the destruction before the binder releases its release list.</summary>
    protected override void OnDestroyed()
    {
        proxy?.OnDestroyed();
        base.OnDestroyed();
    }
}
