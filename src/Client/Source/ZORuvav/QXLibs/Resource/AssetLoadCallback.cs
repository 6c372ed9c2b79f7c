namespace ZORuvav;

/// <summary>Completion of an asset load: the asset (null when the load produced none) and the bundle path.</summary>
public delegate void AssetLoadCallback<in T>(T? asset, string bundlePath);

/// <summary>Completion of a bundle-only load: the bundle path on success, "Error" on failure.</summary>
public delegate void AssetBundleLoadCallback(string bundleName);
