namespace Engine;

/// <summary>
/// An engine operation that completes over frames. Routines may yield it; they resume once
/// <see cref="IsDone"/> is true. Polled on the main thread once per frame by the engine loop.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;

    /// <summary>Registers the operation for polling by the frame loop. Any thread.</summary>
    public AsyncOperation()
    {
        AsyncOperationRegistry.Register(this);
    }

    /// <summary>True once the operation finished (successfully or not).</summary>
    public bool IsDone { get; private set; }

    /// <summary>0 to 1; never goes backwards.</summary>
    public float Progress { get; private set; }

    /// <summary>Higher runs first where the engine orders operations.</summary>
    public int Priority { get; set; }

    /// <summary>Raised on the main thread when done; a late subscriber is called at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                Notify(value);
            }
            else
            {
                _completed += value;
            }
        }
        remove => _completed -= value;
    }

    protected void SetProgress(float progress)
    {
        if (progress > Progress)
        {
            Progress = Math.Min(1f, progress);
        }
    }

    /// <summary>Finishes the operation once; later calls are ignored.</summary>
    protected void Complete()
    {
        if (IsDone)
        {
            return;
        }

        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null)
        {
            return;
        }

        // Each handler on its own: one that throws must not keep the others from hearing of the end.
        foreach (var handler in handlers.GetInvocationList())
        {
            Notify((Action<AsyncOperation>)handler);
        }
    }

    /// <summary>
    /// Ends an operation whose step threw: it counts as done (its results stay empty) so whatever waits
    /// on it resumes. Main thread; once, like <see cref="Complete"/>.
    /// </summary>
    internal void CompleteFaulted(Exception fault)
    {
        if (IsDone)
        {
            return;
        }

        Fault = fault;
        Complete();
    }

    /// <summary>What the operation's step threw when it ended that way; null otherwise.</summary>
    internal Exception? Fault { get; private set; }

    /// <summary>Called by the engine loop once per frame, in the operations phase, until <see cref="IsDone"/>; override to advance.</summary>
    protected internal virtual void Poll()
    {
    }

    private void Notify(Action<AsyncOperation> handler)
    {
        try
        {
            handler(this);
        }
#pragma warning disable CA1031 // A handler's failure is logged; the operation and the other handlers go on.
        catch (Exception e)
#pragma warning restore CA1031
        {
            EngineLog.Exception(e);
        }
    }

    /// <summary>The operation's local background work (file reads, decoding), when it has some; null otherwise.</summary>
    internal virtual Task? LocalWork => null;

    /// <summary>
    /// Runs <see cref="LocalWork"/> on the calling thread when no worker has started it yet (a waiting
    /// thread's help); true when it ran here.
    /// </summary>
    internal virtual bool TryRunLocalWorkHere() => false;

    /// <summary>True when <see cref="LocalWork"/> waits on the network rather than on this machine.</summary>
    internal virtual bool IsNetworkWork => false;

    /// <summary>How long network work may take at most (its own time-out); null: no time-out of its own.</summary>
    internal virtual TimeSpan? NetworkWorkLimit => null;
}
