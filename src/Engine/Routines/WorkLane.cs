using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Work items that at most a few pool threads at a time run, taken in queue order: for work that shares
/// one lock (a bundle's archive), a worker per item would mostly queue on it and hand it over thread to
/// thread, while one or two keep it busy without that.
/// </summary>
internal sealed class WorkLane
{
    private readonly ConcurrentQueue<IThreadPoolWorkItem> _items = new();
    private readonly int _width;
    private int _draining;

    /// <param name="width">How many threads may run the lane's items at once; at least 1.</param>
    public WorkLane(int width = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        _width = width;
    }

    /// <summary>Queues <paramref name="item"/> (which may find its work already done elsewhere).</summary>
    public void Enqueue(IThreadPoolWorkItem item)
    {
        _items.Enqueue(item);
        if (TryAddDrainer())
        {
            ThreadPool.QueueUserWorkItem(static lane => lane.Drain(), this, false);
        }
    }

    private bool TryAddDrainer()
    {
        while (true)
        {
            var draining = Volatile.Read(ref _draining);
            if (draining >= _width)
            {
                return false;
            }

            if (Interlocked.CompareExchange(ref _draining, draining + 1, draining) == draining)
            {
                return true;
            }
        }
    }

    private void Drain()
    {
        do
        {
            while (_items.TryDequeue(out var item))
            {
                item.Execute();
            }

            Interlocked.Decrement(ref _draining);

            // An item queued after the last look but while this drainer still counted would wait for nobody.
        }
        while (!_items.IsEmpty && TryAddDrainer());
    }
}
