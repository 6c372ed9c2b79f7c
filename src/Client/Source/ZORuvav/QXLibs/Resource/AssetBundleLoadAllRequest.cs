/*
 * Delivers its result through a holder: SetUp stores it, RequestLoad starts the load, and
 * OnLoadSuccessful puts the asset array into it. A failure leaves the holder untouched. Dispose
 * clears the state and returns the instance to Pool, so callers must not use it afterwards.
 */
using Engine;
using ZORuvav.Utility;

namespace ZORuvav;

/// <summary>A pooled request that fills a <see cref="LoadedBundleAsset"/> with every asset of a bundle. Main thread only.</summary>
public class AssetBundleLoadAllRequest : AssetLoadRequest
{
    internal static readonly ObjectPool<AssetBundleLoadAllRequest> Pool = new(null, null);

    private LoadedBundleAsset? _holder;

    /// <summary>Handlers called once with the bundle path, or "Error".</summary>
    public event AssetBundleLoadCallback? CB;

    public void SetUp(string bundle, string asset, LoadedBundleAsset holder)
    {
        SetUp(bundle, asset, typeof(EngineObject));
        _holder = holder;
    }

    public override AssetBundleLoadAssetOperation? RequestLoad() => AssetBundleManager.LoadAllAssetAsync(AssetBundlePath, AssetName, AssetType);

    public override void OnLoadSuccessful()
    {
        Done = true;
        Diagnostic.Warn(" load all Successful :" + AssetBundlePath);
        if (_holder is not null)
        {
            _holder.AssetArr = mLoadOperation?.GetAllAsset();
        }

        // Runs after the holder is filled, so handlers can already read AssetArr.
        Call(AssetBundlePath);
        mLoadOperation = null;
    }

    public override void OnLoadFailed()
    {
        Done = true;
        Call("Error");
        mLoadOperation = null;
    }

    public override void Dispose()
    {
        Done = false;
        CB = null;
        _holder = null;
        mLoadOperation = null;
        Pool.Release(this);
    }

    private void Call(string result)
    {
        var handlers = CB;
        // Cleared before invoking, so a handler added during the call is kept for a later one
        // instead of being wiped.
        CB = null;
        handlers?.Invoke(result);
    }
}
