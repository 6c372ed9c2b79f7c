namespace Engine;

/// <summary>
/// A load whose decode runs on a worker when the content allows it, else on the main thread: polled each
/// frame, it finishes once the worker is done; read early, it finishes at once. A failed decode is logged
/// and ends the load with nothing.
/// </summary>
public abstract class DecodingRequest<T> : AsyncOperation
    where T : class
{
    // One delegate for every request of a type: the request itself is the work's state.
    private static readonly Func<object?, T?> s_decode = static request => ((DecodingRequest<T>)request!).Decode();

    private readonly string _failure;

    // Goes once the load has finished; the subclass lets go of what the decode held (its source and the bytes).
    private LocalWorkItem<T?>? _work;
    private T? _result;

    // Set once the subclass has what its decode needs: the operation may be polled from the moment it exists.
    private volatile bool _started;

    /// <param name="failure">Start of the error logged when the worker's decode fails.</param>
    private protected DecodingRequest(string failure)
    {
        _failure = failure;
    }

    /// <summary>What the decode gave; null when it failed. Read early, it finishes the load at once. Main thread.</summary>
    private protected T? Result
    {
        get
        {
            FinishNow();
            return _result;
        }
    }

    internal override Task? LocalWork => _work?.Task;

    /// <summary>The start of the error logged when the worker's decode fails; by default the one given when made.</summary>
    private protected virtual string FailureText(string given) => given;

    /// <summary>
    /// Called by the subclass once its decode has all it needs: runs the decode at once on a worker when
    /// <paramref name="offThread"/> (queued on <paramref name="lane"/>, or the thread pool at large when null),
    /// else on the main thread when the load finishes.
    /// </summary>
    private protected void StartDecode(bool offThread, WorkLane? lane = null)
    {
        if (offThread)
        {
            _work = LocalWorkItem<T?>.Start(s_decode, this, lane);
        }

        _started = true;
    }

    /// <summary>The decode; on a worker or the main thread, once.</summary>
    private protected abstract T? Decode();

    /// <summary>Lets go of what the decode needed, once the load has finished.</summary>
    private protected abstract void ReleaseSource();

    internal override bool TryRunLocalWorkHere() => _work?.TryRun() == true;

    protected internal override void Poll()
    {
        if (_started && !IsDone && (_work is null || _work.Task.IsCompleted))
        {
            FinishNow();
        }
    }

    private void FinishNow()
    {
        if (IsDone)
        {
            return;
        }

        if (_work is null)
        {
            _result = Decode();
        }
        else
        {
            _work.RunHereOrWait();
            var decode = _work.Task;
            if (!decode.IsCompletedSuccessfully)
            {
                EngineLog.Error(FailureText(_failure) + decode.Exception?.GetBaseException().Message);
            }

            _result = decode.IsCompletedSuccessfully ? decode.Result : null;
        }

        ReleaseSource();
        _work = null;
        Complete();
    }
}
