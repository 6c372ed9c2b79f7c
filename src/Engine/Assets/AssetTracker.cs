using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Holds every loaded asset until a sweep (<see cref="Resources.UnloadUnusedAssets"/>). The sweep turns the
/// holds into weak references, runs a full collection and keeps only the assets something else still
/// references; the others are gone, and every weak cache entry of them reads as destroyed. Thread-safe.
/// </summary>
internal static class AssetTracker
{
    static AssetTracker() => ProcessState.Register(static () => { lock (s_lock) { s_held = []; } });

    private static readonly object s_lock = new();
    private static List<EngineObject> s_held = [];

    /// <summary>Number of assets held right now.</summary>
    internal static int HeldCount
    {
        get
        {
            lock (s_lock)
            {
                return s_held.Count;
            }
        }
    }

    internal static void Track(EngineObject asset)
    {
        lock (s_lock)
        {
            s_held.Add(asset);
        }
    }

    /// <summary>Stops holding assets that were destroyed explicitly.</summary>
    internal static void Forget(IReadOnlyCollection<EngineObject> assets)
    {
        if (assets.Count == 0)
        {
            return;
        }

        var set = new HashSet<EngineObject>(assets, ReferenceEqualityComparer.Instance);
        lock (s_lock)
        {
            s_held.RemoveAll(set.Contains);
        }
    }

    /// <summary>
    /// Lets go of every hold but those flagged <see cref="HideFlags.DontUnloadUnusedAsset"/> and answers weak
    /// handles to the assets let go: plain handles rather than weak reference objects, so a sweep leaves
    /// nothing for the finalizer. <see cref="Restore"/> frees them.
    /// </summary>
    internal static GCHandle[] Release()
    {
        List<EngineObject> held;
        lock (s_lock)
        {
            held = s_held;
            // Objects flagged to survive the sweep stay held.
            s_held = held.FindAll(static a => a is SceneObject so && (so.HideFlags & HideFlags.DontUnloadUnusedAsset) != 0);
            held.RemoveAll(static a => a is SceneObject so && (so.HideFlags & HideFlags.DontUnloadUnusedAsset) != 0);
        }

        var weak = new GCHandle[held.Count];
        for (var i = 0; i < weak.Length; i++)
        {
            weak[i] = GCHandle.Alloc(held[i], GCHandleType.Weak);
        }

        return weak;
    }

    /// <summary>True when no weak handle of a sweep has a live target any longer.</summary>
    internal static bool AllGone(GCHandle[] weak)
    {
        for (var i = 0; i < weak.Length; i++)
        {
            if (weak[i].IsAllocated && weak[i].Target is not null)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Holds again the assets that survived the collection and frees the handles; answers how many were let go.</summary>
    internal static int Restore(GCHandle[] weak)
    {
        var released = 0;
        lock (s_lock)
        {
            for (var i = 0; i < weak.Length; i++)
            {
                if (!weak[i].IsAllocated)
                {
                    continue;
                }

                if (weak[i].Target is EngineObject asset && !asset.IsDestroyed)
                {
                    s_held.Add(asset);
                }
                else
                {
                    released++;
                }

                weak[i].Free();
            }
        }

        return released;
    }
}
