using Engine;
using ZORuvav.Utility;

namespace ZORuvav;

/// <summary>
/// A bundle-only request; pooled. The bundle reference its load takes stays until the service's
/// <c>UnloadAssetBundle</c>. Main thread only.
/// </summary>
public class AssetBundleLoadRequest : AssetLoadRequest
{
    internal static readonly ObjectPool<AssetBundleLoadRequest> Pool = new(null, null);

    /// <summary>The loaded engine bundle; null until loaded.</summary>
    public Bundle? AB { get; private set; }

    /// <summary>Handlers called once with the bundle path, or "Error".</summary>
    public event AssetBundleLoadCallback? CB;

    /// <summary>Sets the request up for <paramref name="bundle"/>; the container is not kept.</summary>
    public void SetUp(string bundle, string asset, LoadedAssetContainer? container)
    {
        _ = container;
        SetUp(bundle, asset, typeof(EngineObject));
    }

    public override AssetBundleLoadAssetOperation? RequestLoad() => AssetBundleManager.LoadAssetAsync(AssetBundlePath, string.Empty, AssetType);

    public override void OnLoadSuccessful()
    {
        Done = true;
        var loaded = AssetBundleManager.GetLoadedAssetBundle(AssetBundlePath, out _);
        if (loaded?.m_AssetBundle is { } bundle)
        {
            AB = bundle;
        }

        Call(AssetBundlePath);
        mLoadOperation = null;
        ApplyDeferredReleases();
    }

    public override void OnLoadFailed()
    {
        Done = true;
        Call("Error");
        mLoadOperation = null;

        // No load took a reference, so a release asked for meanwhile has nothing to undo.
        DeferredBundleReleases = 0;
    }

    public override void Dispose()
    {
        Done = false;
        CB = null;
        mLoadOperation = null;
        AB = null;
        DeferredBundleReleases = 0;
        Pool.Release(this);
    }

    private void Call(string result)
    {
        var handlers = CB;
        CB = null;
        handlers?.Invoke(result);
    }
}
