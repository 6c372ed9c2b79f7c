namespace Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// Equality is reference equality; use <see cref="EngineObjectExtensions.Exists"/> to test liveness.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    // Never reset, like the ids: an order cached in an earlier run must not match a later tree.
    private static int s_treeVersion;
    private static long s_placementVersion;
    private static int s_pixelsVersion;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    /// <summary>Name of the object; components answer their scene object's name.</summary>
    public virtual string Name { get; set; } = string.Empty;

    /// <summary>Unique for the process; never reused. Also the creation order of objects.</summary>
    public int InstanceId { get; private set; }

    /// <summary>True once destruction took effect (deferred destruction is not yet destroyed).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>
    /// Moves whenever a scene tree changes shape or liveness: parents, child order, components added or removed,
    /// active, enabled and destroyed flags. Walks that keep a tree's order make it again when it moved.
    /// </summary>
    internal static int TreeVersion => s_treeVersion;

    /// <summary>
    /// Moves whenever any transform's own placement values change (position, rotation, scale, rectangle). Walks
    /// that keep world placements check it before trusting them; each transform keeps its own stamps too.
    /// </summary>
    internal static long PlacementVersion => s_placementVersion;

    /// <summary>
    /// Moves whenever a texture's pixels change or a draw texture is released. Draws that keep what they made
    /// check it before trusting the textures they were made with.
    /// </summary>
    internal static int PixelsVersion => s_pixelsVersion;

    internal static void PixelsChanged() => s_pixelsVersion++;

    /// <summary>Marks the object destroyed. Owners call this when their destruction takes effect.</summary>
    protected internal void MarkDestroyed()
    {
        IsDestroyed = true;
        TreeChanged();
    }

    internal static void TreeChanged() => s_treeVersion++;

    internal static long NextPlacementVersion() => ++s_placementVersion;

    /// <summary>Text form: name + " (" + full type name + ")".</summary>
    public override string ToString() => Name + " (" + GetType().FullName + ")";

    /// <summary>
    /// Copies <paramref name="original"/>. A scene object or component copies the whole scene object tree
    /// (components and their public or <see cref="SerializeFieldAttribute"/> fields; references inside the
    /// tree point into the copy) as a root of the active scene. The copy is named original name + "(Clone)".
    /// Main thread only.
    /// </summary>
    /// <exception cref="ArgumentNullException">original is null.</exception>
    /// <exception cref="ArgumentException">original is destroyed.</exception>
    public static T Instantiate<T>(T original)
        where T : EngineObject => Instantiate(original, null);

    /// <summary>
    /// As <see cref="Instantiate{T}(T)"/>, placing the copy of a scene object tree under <paramref name="parent"/>
    /// with its local position, rotation and scale kept.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException("The object to copy is destroyed.", nameof(original));
        }

        if (parent is not null && parent.IsDestroyed)
        {
            throw new ArgumentException("The parent is destroyed.", nameof(parent));
        }

        return (T)original.InstantiateCore(parent);
    }

    /// <summary>
    /// Destroys <paramref name="obj"/> at the end of the frame in which <paramref name="delaySeconds"/>
    /// (scaled time) have passed. Null and already destroyed objects are ignored. Main thread only.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        DestroyQueue.Enqueue(obj, delaySeconds);
    }

    /// <summary>
    /// Destroys <paramref name="obj"/> at once; safe inside the object's own handlers.
    /// Null and already destroyed objects are ignored. Main thread only.
    /// </summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        obj.DestroyCore();
    }

    /// <summary>Makes the copy for <see cref="Instantiate{T}(T, Transform?)"/>; assets override as they need.</summary>
    private protected virtual EngineObject InstantiateCore(Transform? parent)
    {
        var copy = (EngineObject)MemberwiseClone();
        copy.InstanceId = Interlocked.Increment(ref s_nextInstanceId);
        copy.IsDestroyed = false;
        copy.Name = Name + "(Clone)";
        return copy;
    }

    /// <summary>Takes destruction into effect; overrides release what they own and call the base.</summary>
    protected internal virtual void DestroyCore() => MarkDestroyed();
}

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects.</summary>
    public static bool Exists(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
