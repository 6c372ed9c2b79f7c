namespace Engine;

/// <summary>
/// A load whose decode runs on a worker when the content allows it, else on the main thread: polled each
/// frame, it finishes once the worker is done; read early, it finishes at once. A failed decode is logged
/// and ends the load with nothing.
/// </summary>
public abstract class DecodingRequest<T> : AsyncOperation
    where T : class
{
    private readonly string _failure;

    // Both go once the load has finished, and with them what the decode held (its source and the bytes).
    private Func<T?>? _decodeHere;
    private LocalWorkItem<T?>? _work;
    private T? _result;

    /// <param name="decode">The decode; run at once on a worker when <paramref name="offThread"/>, else on the main thread when the load finishes.</param>
    /// <param name="failure">Start of the error logged when the worker's decode fails.</param>
    /// <param name="lane">Where the worker's decode queues; null: the thread pool at large.</param>
    private protected DecodingRequest(Func<T?> decode, bool offThread, string failure, WorkLane? lane = null)
    {
        _decodeHere = decode;
        _failure = failure;
        if (offThread)
        {
            _work = LocalWorkItem<T?>.Start(decode, lane);
        }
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

    internal override bool TryRunLocalWorkHere() => _work?.TryRun() == true;

    protected internal override void Poll()
    {
        if (!IsDone && (_work is null || _work.Task.IsCompleted))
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
            _result = _decodeHere!();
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

        _decodeHere = null;
        _work = null;
        Complete();
    }
}
