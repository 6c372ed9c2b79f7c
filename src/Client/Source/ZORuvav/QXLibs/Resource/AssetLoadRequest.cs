using Engine;

namespace ZORuvav;

/// <summary>
/// A load request travelling through the asset service's queues and channels. The base loads one asset
/// through the bundle manager and takes no callbacks. Main thread only.
/// </summary>
public class AssetLoadRequest
{
    private const string NoObjectCallback = "current asset load not support object callback";

    public string AssetBundlePath { get; protected set; } = string.Empty;

    public string AssetName { get; protected set; } = string.Empty;

    /// <summary>The engine type asked for.</summary>
    public Type AssetType { get; protected set; } = typeof(EngineObject);

    /// <summary>The bundle manager's operation while the request is in a channel.</summary>
#pragma warning disable CA1051, SA1401 // The service and the requests share these two slots directly.
    public AssetBundleLoadAssetOperation? mLoadOperation;

    /// <summary>The finished operation a typed request keeps until its handle is disposed.</summary>
    public AssetBundleLoadAssetOperation? mLoadedOperation;
#pragma warning restore CA1051, SA1401

    /// <summary>Whether the request has finished.</summary>
    public bool Done { get; protected set; }

    /// <summary>Releases of this bundle asked for while the request was in flight; applied once it is done.</summary>
    internal int DeferredBundleReleases { get; set; }

    public void SetUp(string bundle, string asset, Type type)
    {
        AssetBundlePath = bundle;
        AssetName = asset;
        AssetType = type;
    }

    /// <summary>Attaches an engine-object callback; answers the key for <see cref="RemoveObjectCallback"/>.</summary>
    /// <exception cref="NotSupportedException">This request takes no callbacks.</exception>
    public virtual object AddObjectCallback(AssetLoadCallback<EngineObject> callback) => throw new NotSupportedException(NoObjectCallback);

    /// <exception cref="NotSupportedException">This request takes no callbacks.</exception>
    public virtual void RemoveObjectCallback(object callback) => throw new NotSupportedException(NoObjectCallback);

    public virtual void OnLoadSuccessful()
    {
    }

    public virtual void OnLoadFailed()
    {
    }

    public virtual void Dispose()
    {
    }

    /// <summary>Calls and drops the attached callbacks.</summary>
    public virtual void DoDoneAction()
    {
    }

    /// <summary>Starts the bundle manager's load; null when none can be made.</summary>
    public virtual AssetBundleLoadAssetOperation? RequestLoad() => AssetBundleManager.LoadAssetAsync(AssetBundlePath, AssetName, AssetType);

    public virtual void RequestUnloadAssetbundle()
    {
    }

    /// <summary>Attaches a callback of another asset type through the converting adapter; a null callback is ignored.</summary>
    /// <exception cref="NotSupportedException">This request takes no callbacks.</exception>
    public void AddCallback<T>(AssetLoadCallback<T>? cb)
        where T : EngineObject
    {
        if (cb is null)
        {
            return;
        }

        var adapter = new ConvertingCallback<T>(cb);
        AddObjectCallback(adapter.Invoke);
    }

    /// <summary>Applies the bundle releases deferred while the load was in flight.</summary>
    protected void ApplyDeferredReleases()
    {
        for (; DeferredBundleReleases > 0; DeferredBundleReleases--)
        {
            AssetBundleManager.UnloadAssetBundle(AssetBundlePath);
        }
    }
}
