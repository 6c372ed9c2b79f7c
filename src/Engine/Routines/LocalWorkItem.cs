namespace Engine;

/// <summary>
/// Background work of a load, queued on the thread pool, that a thread waiting for it runs itself when
/// no worker has taken it yet: a blocked main thread would otherwise sit idle until a parked worker wakes.
/// Either way it runs once; <see cref="TaskCompletionSource{TResult}.Task"/> ends with its result or its failure.
/// </summary>
internal sealed class LocalWorkItem<T> : TaskCompletionSource<T>, IThreadPoolWorkItem
{
    // A plain work delegate runs through this one, as its own state: no wrapper is made for it.
    private static readonly Func<object?, T> s_plain = static work => ((Func<T>)work!)();

    private readonly Func<object?, T> _work;
    private readonly object? _state;
    private readonly ExecutionContext? _context;
    private int _taken;

    private LocalWorkItem(Func<object?, T> work, object? state)
    {
        _work = work;
        _state = state;
        _context = ExecutionContext.Capture();
    }

    /// <summary>
    /// Queues <paramref name="work"/> on the thread pool, or on <paramref name="lane"/> when given; during a
    /// headless frame the host's main thread runs it before the next frame instead (see
    /// <see cref="AsyncOperationRegistry.HostRunsLocalWork"/>). Only for the work of a registered operation.
    /// </summary>
    public static LocalWorkItem<T> Start(Func<T> work, WorkLane? lane = null) => Start(s_plain, work, lane);

    /// <summary>As <see cref="Start(Func{T}, WorkLane?)"/>, with <paramref name="state"/> handed to the work, so a shared delegate serves many items.</summary>
    public static LocalWorkItem<T> Start(Func<object?, T> work, object? state, WorkLane? lane = null)
    {
        var item = new LocalWorkItem<T>(work, state);
        if (AsyncOperationRegistry.HostRunsLocalWork)
        {
            // The host waits for it before the next frame anyway: a worker would only add its wake-up.
            return item;
        }

        if (lane is null)
        {
            ThreadPool.UnsafeQueueUserWorkItem(item, false);
        }
        else
        {
            lane.Enqueue(item);
        }

        return item;
    }

    /// <summary>Runs the work on this thread unless another has taken it; true when it ran here.</summary>
    public bool TryRun()
    {
        if (Interlocked.Exchange(ref _taken, 1) != 0)
        {
            return false;
        }

        try
        {
            SetResult(_work(_state));
        }
#pragma warning disable CA1031 // The failure ends the task, as it would end a task of the pool; the operation reports it.
        catch (Exception e)
#pragma warning restore CA1031
        {
            SetException(e);
        }

        return true;
    }

    /// <summary>Runs the work here unless a worker took it, then waits until it has ended (see <see cref="LocalWorkWait"/>).</summary>
    public void RunHereOrWait()
    {
        TryRun();
        LocalWorkWait.Wait(Task);
    }

    // A worker runs it in the starter's context (culture and the like), as a queued task would.
    void IThreadPoolWorkItem.Execute()
    {
        if (_context is null)
        {
            TryRun();
        }
        else
        {
            ExecutionContext.Run(_context, static item => ((LocalWorkItem<T>)item!).TryRun(), this);
        }
    }
}
