using Engine;

namespace ZORuvav;

/// <summary>All assets of one bundle, once loaded.</summary>
public class LoadedBundleAsset
{
    /// <summary>The bundle path.</summary>
    public string AssetBundle { get; set; } = string.Empty;

#pragma warning disable CA1819 // The holder hands out the loaded array as is.
    /// <summary>The assets; null until loaded.</summary>
    public EngineObject[]? AssetArr { get; set; }
#pragma warning restore CA1819

    public bool IsLoaded => AssetArr is not null;

    /// <summary>The first asset of that name whose type is exactly T; null when there is none.</summary>
    public T? GetAsset<T>(string assetName)
        where T : EngineObject =>
        AssetArr?.FirstOrDefault(a => a is not null && a.GetType() == typeof(T) && string.Equals(a.Name, assetName, StringComparison.Ordinal)) as T;

    public void Dispose() => AssetArr = null;
}
