using Engine;

namespace ZORuvav;

/// <summary>Base of the asset loads.</summary>
public abstract class AssetBundleLoadAssetOperation : AssetBundleLoadOperation
{
    /// <summary>The loaded asset as <typeparamref name="T"/>; null before it is loaded or when it is no T.</summary>
    public abstract T? GetAsset<T>()
        where T : class;

    /// <summary>Every loaded asset; null here.</summary>
    public virtual EngineObject[]? GetAllAsset() => null;
}
