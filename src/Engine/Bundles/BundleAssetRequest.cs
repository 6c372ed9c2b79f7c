namespace Engine;

/// <summary>An asset load from a bundle in progress (one asset or all of a type).</summary>
public sealed class BundleAssetRequest : DecodingRequest<object>
{
    private readonly string _bundleName;
    private Bundle? _bundle;

    // Several table indices, or one in _index (negative: none): a one-asset load makes no list for its index.
    private List<int>? _indices;
    private readonly int _index;
    private EngineObject[]? _assets;

    internal BundleAssetRequest(Bundle bundle, List<int> indices)
        : base(string.Empty)
    {
        _bundleName = bundle.Name;
        _bundle = bundle;
        _indices = indices;
        _index = -1;
        Start(bundle, indices.Count > 0 && bundle.CanDecodeOffThread(indices));
    }

    /// <summary>A load of the asset at one table index; a negative index loads nothing.</summary>
    internal BundleAssetRequest(Bundle bundle, int index)
        : base(string.Empty)
    {
        _bundleName = bundle.Name;
        _bundle = bundle;
        _index = index;
        Start(bundle, index >= 0 && bundle.CanDecodeOffThread(index));
    }

    /// <summary>The first loaded asset, or null. Read early, it finishes the load at once. Main thread.</summary>
    public EngineObject? Asset
    {
        get
        {
            // The one-asset case asks for this per load: no array for it.
            switch (Result)
            {
                case EngineObject one:
                    return one;
                case EngineObject?[] all:
                    foreach (var asset in all)
                    {
                        if (asset is not null)
                        {
                            return asset;
                        }
                    }

                    return null;
                default:
                    return null;
            }
        }
    }

    /// <summary>Every loaded asset in table order. Read early, it finishes the load at once. Main thread.</summary>
    public EngineObject[] AllAssets => (EngineObject[])Assets.Clone();

    private EngineObject[] Assets => _assets ??= Result switch
    {
        EngineObject one => [one],
        EngineObject?[] all => [.. all.OfType<EngineObject>()],
        _ => [],
    };

    // Made only when a decode failed: a load asks for nothing of the kind otherwise.
    private protected override string FailureText(string given) => "Bundle " + _bundleName + ": asset load failed: ";

    // The bundle's decode lane is made only for work that goes to the workers.
    private void Start(Bundle bundle, bool offThread) =>
        StartDecode(offThread, offThread && !AsyncOperationRegistry.HostRunsLocalWork ? bundle.DecodeLane : null);

    // One asset, or none, decodes to itself: a one-asset load makes no array for its result.
    private protected override object? Decode()
    {
        var bundle = _bundle!;
        if (_indices is null)
        {
            return _index < 0 ? null : bundle.Load(_index);
        }

        var assets = new EngineObject?[_indices.Count];
        for (var i = 0; i < assets.Length; i++)
        {
            assets[i] = bundle.Load(_indices[i]);
        }

        return assets;
    }

    private protected override void ReleaseSource()
    {
        _bundle = null;
        _indices = null;
    }
}
