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
                value(this);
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
        handlers?.Invoke(this);
    }

    /// <summary>Called by the engine loop once per frame, in the operations phase, until <see cref="IsDone"/>; override to advance.</summary>
    protected internal virtual void Poll()
    {
    }

    /// <summary>The operation's local background work (file reads, decoding), when it has some; null otherwise.</summary>
    internal virtual Task? LocalWork => null;

    /// <summary>True when <see cref="LocalWork"/> waits on the network rather than on this machine.</summary>
    internal virtual bool IsNetworkWork => false;

    /// <summary>How long network work may take at most (its own time-out); null: no time-out of its own.</summary>
    internal virtual TimeSpan? NetworkWorkLimit => null;
}
