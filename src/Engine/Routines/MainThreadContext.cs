using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The main thread's synchronisation context: posts from any thread queue up and run in the frame's pump
/// phase, so awaits on the main thread resume there. Exceptions of a callback are logged.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

    internal MainThreadContext(int mainThreadId)
    {
        MainThreadId = mainThreadId;
    }

    /// <summary>Managed id of the main thread.</summary>
    public int MainThreadId { get; }

    /// <summary>Callbacks waiting for the next pump.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Queues <paramref name="d"/> for the next pump. Any thread.</summary>
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _queue.Enqueue((d, state));
    }

    /// <summary>Runs <paramref name="d"/> at once on the main thread; elsewhere queues it and blocks until it ran.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (Environment.CurrentManagedThreadId == MainThreadId)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(
            _ =>
            {
                try
                {
                    d(state);
                }
                catch (Exception e)
                {
                    error = e;
                }
                finally
                {
                    done.Set();
                }
            },
            null);
        done.Wait();
        if (error is not null)
        {
            throw new InvalidOperationException("A callback sent to the main thread failed.", error);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the callbacks queued before this call; later posts wait for the next pump.</summary>
    internal void Pump()
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
