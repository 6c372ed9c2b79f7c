using Engine;

namespace ZORuvav;

/// <summary>The result of one <see cref="AssetBundleLoader.LoadAssetBundleAsync"/>; main thread.</summary>
public class AssetBundleLoadState
{
    private string? _error;
    private Bundle? _assetBundle;

    /// <summary>True once a result (bundle or error) is recorded.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The read's error, "" after a successful read; setting it makes the state done.</summary>
    public string? Error
    {
        get => _error;
        set
        {
            _error = value;
            IsDone = true;
        }
    }

    /// <summary>The data as a bundle (null when it is none); setting it makes the state done.</summary>
    public Bundle? AssetBundle
    {
        get => _assetBundle;
        set
        {
            _assetBundle = value;
            IsDone = true;
        }
    }

    /// <summary>Called once with the bytes and "" on success, or null and the error.</summary>
    public Action<byte[]?, string>? OnLoadedCB { get; set; }

    /// <summary>Records the outcome.</summary>
    public void SetLoadResult(Bundle? bundle, string error)
    {
        AssetBundle = bundle;
        Error = error;
    }
}
