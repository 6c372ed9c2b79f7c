namespace Engine;

/// <summary>A built-in resource load in progress.</summary>
public sealed class ResourceRequest : AsyncOperation
{
    private readonly ResourceSource _source;
    private readonly int _index;
    private readonly Task<EngineObject?>? _decode;
    private EngineObject? _asset;

    internal ResourceRequest(ResourceSource source, int index)
    {
        _source = source;
        _index = index;
        if (index >= 0 && source.CanDecodeOffThread(index))
        {
            _decode = Task.Run(() => source.Load(index));
        }
    }

    /// <summary>The loaded asset, or null. Read early, it finishes the load at once. Main thread.</summary>
    public EngineObject? Asset
    {
        get
        {
            FinishNow();
            return _asset;
        }
    }

    internal override Task? LocalWork => _decode;

    protected internal override void Poll()
    {
        if (!IsDone && (_decode is null || _decode.IsCompleted))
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

        if (_decode is null)
        {
            _asset = _index >= 0 ? _source.Load(_index) : null;
        }
        else
        {
            LocalWorkWait.Wait(_decode);
            if (!_decode.IsCompletedSuccessfully)
            {
                EngineLog.Error("Resources: load failed: " + _decode.Exception?.GetBaseException().Message);
            }

            _asset = _decode.IsCompletedSuccessfully ? _decode.Result : null;
        }

        Complete();
    }
}
