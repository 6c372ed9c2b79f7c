namespace Engine;

/// <summary>A bundle file load in progress (see <see cref="Bundle.LoadFromFileAsync"/>).</summary>
public sealed class BundleCreateRequest : AsyncOperation
{
    private readonly LocalWorkItem<Bundle.OpenResult> _work;
    private Bundle? _bundle;

    internal BundleCreateRequest(LocalWorkItem<Bundle.OpenResult> work)
    {
        _work = work;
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
                _work.RunHereOrWait();
                Finish();
            }

            return _bundle;
        }
    }

    internal override Task? LocalWork => _work.Task;

    internal override bool TryRunLocalWorkHere() => _work.TryRun();

    protected internal override void Poll()
    {
        if (!IsDone && _work.Task.IsCompleted)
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
        var open = _work.Task;
        _bundle = open.IsCompletedSuccessfully
            ? Engine.Bundle.Finish(open.Result)
            : Engine.Bundle.Finish(new Bundle.OpenResult(null, "Bundle load failed: " + open.Exception?.GetBaseException().Message));
        Complete();
    }
}
