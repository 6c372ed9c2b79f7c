namespace Engine;

/// <summary>A bundle file load in progress (see <see cref="Bundle.LoadFromFileAsync"/>).</summary>
public sealed class BundleCreateRequest : AsyncOperation
{
    private readonly LocalWorkItem<Bundle.OpenResult> _work;
    private readonly Task<Bundle.OpenResult> _open;
    private Bundle? _bundle;

    internal BundleCreateRequest(LocalWorkItem<Bundle.OpenResult> work)
    {
        _work = work;
        _open = work.Task;
    }

    /// <summary>
    /// The loaded bundle, or null when the load failed. Read before <see cref="AsyncOperation.IsDone"/>, it
    /// waits for the file work and finishes the load at once. Main thread.
    /// </summary>
    public Bundle? Bundle
    {
        get
        {
            if (!IsDone)
            {
                _work.TryRun();
                LocalWorkWait.Wait(_open);
                Finish();
            }

            return _bundle;
        }
    }

    internal override Task? LocalWork => _open;

    internal override bool TryRunLocalWorkHere() => _work.TryRun();

    protected internal override void Poll()
    {
        if (!IsDone && _open.IsCompleted)
        {
            Finish();
        }
    }

    private void Finish()
    {
        if (IsDone)
        {
            return;
        }

        // Open answers expected failures itself; anything else still ends the request, as a failure.
        _bundle = _open.IsCompletedSuccessfully
            ? Engine.Bundle.Finish(_open.Result)
            : Engine.Bundle.Finish(new Bundle.OpenResult(null, "Bundle load failed: " + _open.Exception?.GetBaseException().Message));
        Complete();
    }
}
