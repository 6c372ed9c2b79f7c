namespace Engine;

/// <summary>
/// The sweep of unreferenced assets: the collection that decides them as local work (on the thread pool, or on
/// a thread that waits for it), done at the next poll after it.
/// </summary>
internal sealed class UnloadUnusedAssetsOperation : AsyncOperation
{
    private const int YoungGenerations = 1;

    private readonly System.Runtime.InteropServices.GCHandle[] _released;
    private readonly LocalWorkItem<bool> _collection;

    internal UnloadUnusedAssetsOperation()
    {
        _released = AssetTracker.Release();
        _collection = LocalWorkItem<bool>.Start(static state => ((UnloadUnusedAssetsOperation)state!).Collect(), this);
    }

    private bool Collect()
    {
        // The young generations first: the garbage of the loads since the last sweep goes there, and a full
        // collection after it has little left to move. When no asset let go outlived it, that is the full
        // collection's answer already; any that did (an old one, or one a dead older object still pointed
        // at) is for the full collection to decide.
        GC.Collect(YoungGenerations, GCCollectionMode.Forced, true);
        if (!AssetTracker.AllGone(_released))
        {
            GC.Collect();
        }

        // A weak handle is cleared before any finalizer runs, so the answer is settled here; what the collections
        // left for the finalizer thread (assets have no finalizers) runs there without the sweep waiting for it.
        return true;
    }

    // A host that waits for local work before each frame waits for the collection too, so the sweep ends
    // at the next frame rather than whenever the collection happens to finish.
    internal override Task? LocalWork => _collection.Task;

    internal override bool TryRunLocalWorkHere() => _collection.TryRun();

    /// <summary>Assets that were let go by this sweep; valid once done.</summary>
    internal int ReleasedCount { get; private set; }

    protected internal override void Poll()
    {
        if (IsDone || !_collection.Task.IsCompleted)
        {
            return;
        }

        ReleasedCount = AssetTracker.Restore(_released);
        GC.SuppressFinalize(this);
        Complete();
    }

    // A sweep that is never polled to its end (the engine's state reset meanwhile) still frees its handles.
    ~UnloadUnusedAssetsOperation()
    {
        foreach (var handle in _released)
        {
            if (handle.IsAllocated)
            {
                handle.Free();
            }
        }
    }
}
