using System.Collections;
using Engine;

namespace ZORuvav;

/// <summary>Reads a file (or address) with the engine's web loader and reports it as bytes and as a bundle.</summary>
public class AssetBundleLoader : Component
{
    /// <summary>Starts reading <paramref name="url"/>; the state fills in when the read ends.</summary>
    public AssetBundleLoadState LoadAssetBundleAsync(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var state = new AssetBundleLoadState();
        StartRoutine(LoadAsync(state, url));
        return state;
    }

    /// <summary>The read itself: the state is done before its callback runs; the web loader is released after.</summary>
    public IEnumerator LoadAsync(AssetBundleLoadState state, string url)
    {
        ArgumentNullException.ThrowIfNull(state);
        using var request = WebRequest.Get(url);
        var operation = request.SendWebRequest();
        while (!operation.IsDone)
        {
            yield return null;
        }

        if (request.Error is not { } error)
        {
            state.SetLoadResult(request.Bundle, string.Empty);
            state.OnLoadedCB?.Invoke(request.Data, string.Empty);
        }
        else
        {
            EngineLog.Error(" load assetbundle error: " + error);
            state.SetLoadResult(null, error);
            state.OnLoadedCB?.Invoke(null, error);
        }
    }
}
