using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Work items that one pool thread at a time runs in queue order: for work that shares one lock (a
/// bundle's archive), parallel workers would only queue on it and hand it over thread to thread.
/// </summary>
internal sealed class WorkLane
{
    private readonly ConcurrentQueue<Func<bool>> _items = new();
    private int _draining;

    /// <summary>Queues <paramref name="run"/> (which may find its work already done elsewhere).</summary>
    public void Enqueue(Func<bool> run)
    {
        _items.Enqueue(run);
        if (Interlocked.CompareExchange(ref _draining, 1, 0) == 0)
        {
            ThreadPool.QueueUserWorkItem(static lane => lane.Drain(), this, false);
        }
    }

    private void Drain()
    {
        while (true)
        {
            while (_items.TryDequeue(out var run))
            {
                run();
            }

            Volatile.Write(ref _draining, 0);

            // An item queued after the last look but before the flag went down would wait for nobody.
            if (_items.IsEmpty || Interlocked.CompareExchange(ref _draining, 1, 0) != 0)
            {
                return;
            }
        }
    }
}
