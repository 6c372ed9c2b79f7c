namespace Engine;

/// <summary>An asset load from a bundle in progress (one asset or all of a type).</summary>
public sealed class BundleAssetRequest : AsyncOperation
{
    private readonly Bundle _bundle;
    private readonly List<int> _indices;
    private readonly Task<EngineObject?[]>? _decode;
    private EngineObject[] _assets = [];

    internal BundleAssetRequest(Bundle bundle, List<int> indices)
    {
        _bundle = bundle;
        _indices = indices;
        if (indices.Count > 0 && bundle.CanDecodeOffThread(indices))
        {
            _decode = Task.Run(() => indices.Select(bundle.Load).ToArray());
        }
    }

    /// <summary>The first loaded asset, or null. Read early, it finishes the load at once. Main thread.</summary>
    public EngineObject? Asset
    {
        get
        {
            FinishNow();
            return _assets.Length > 0 ? _assets[0] : null;
        }
    }

    /// <summary>Every loaded asset in table order. Read early, it finishes the load at once. Main thread.</summary>
    public EngineObject[] AllAssets
    {
        get
        {
            FinishNow();
            return (EngineObject[])_assets.Clone();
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

        EngineObject?[] loaded;
        if (_decode is null)
        {
            loaded = [.. _indices.Select(_bundle.Load)];
        }
        else
        {
            LocalWorkWait.Wait(_decode);
            if (!_decode.IsCompletedSuccessfully)
            {
                EngineLog.Error("Bundle " + _bundle.Name + ": asset load failed: " + _decode.Exception?.GetBaseException().Message);
            }

            loaded = _decode.IsCompletedSuccessfully ? _decode.Result : [];
        }

        _assets = [.. loaded.OfType<EngineObject>()];
        Complete();
    }
}
