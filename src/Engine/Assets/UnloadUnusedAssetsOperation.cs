namespace Engine;

/// <summary>The sweep of unreferenced assets: a full collection on the thread pool, done at the next poll after it.</summary>
internal sealed class UnloadUnusedAssetsOperation : AsyncOperation
{
    private readonly System.Runtime.InteropServices.GCHandle[] _released;
    private readonly Task _collection;

    internal UnloadUnusedAssetsOperation()
    {
        _released = AssetTracker.Release();
        _collection = Task.Run(static () =>
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        });
    }

    // A host that waits for local work before each frame waits for the collection too, so the sweep ends
    // at the next frame rather than whenever the collection happens to finish.
    internal override Task? LocalWork => _collection;

    /// <summary>Assets that were let go by this sweep; valid once done.</summary>
    internal int ReleasedCount { get; private set; }

    protected internal override void Poll()
    {
        if (IsDone || !_collection.IsCompleted)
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
