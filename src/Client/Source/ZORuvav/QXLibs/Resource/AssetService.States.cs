using System.Collections;
using Engine;

namespace ZORuvav;

public partial class AssetService
{
    /// <summary>Starts the scene routine and enters the scene-loading state; dropped while a scene loads.</summary>
    public void loadLevel(string bundlePath, string levelName)
    {
        if (_levelRoutine is not null)
        {
            Diagnostic.Error(" current in level loading... ");
            return;
        }

        _stateStep = LevelLoadingStep;
        _levelRoutine = SceneCoroutine.StartCoroutine(this, LoadLevel(bundlePath, levelName, false, false));
    }

    /// <summary>From the loading state only: finishes the loads in flight, then the engine sweeps unused assets.</summary>
    public void RequestUnloadSceneUnusedAsset()
    {
        if (_stateStep != ConcurrencyLoadAsset)
        {
            Diagnostic.Warn(" current loading state can not unload asset.... ");
            return;
        }

        _unloadRoutine = new Coroutine(PrapareUnload());
        _assetUnloading = true;
        _stateStep = UnloadingStep;
    }

    /// <summary>Takes over an unload still running, then waits until every channel's operation is done.</summary>
    protected override IEnumerator PrapareLevelload()
    {
        if (_unloadRoutine is not null && !_unloadRoutine.IsFinished)
        {
            Diagnostic.Warn(" current in Unload Scene UnusedAsset... ");
        }

        if (_unloadOperation is not null)
        {
            yield return _unloadOperation;
        }

        _unloadRoutine = null;
        _unloadOperation = null;

        // The scene load has taken the unload over; whoever polls the flag must not wait for ever.
        _assetUnloading = false;
        yield return PrapareUnload();
    }

    /// <summary>The start-up road: bundle folders, package catalogue, bundle manifest, update catalogue.</summary>
    private IEnumerator InitializeAssetService()
    {
        Diagnostic.Log("BaseLoader InitializeAssetService Start");
        SceneObject.KeepAcrossSceneLoads(SceneObject);
        var platform = GetPlatformFolderForAssetBundles();
        AssetBundleManager.BaseDownloadingURL = GetRelativePath() + kAssetBundlesPath + platform + "/";
        AssetBundleFileLoader.AssetbundleFilesRootPath = AssetBundleFileLoader.GetFilesRelativePath() + kAssetBundlesPath + platform + "/";
        var catalogue = AssetBundleManager.BaseDownloadingURL + "AssetDatabase.manifest";
        Diagnostic.Log("BaseLoader InitAssetDatabase:" + catalogue);
        yield return AssetBundleManager.InitAssetDatabase(catalogue);
        Diagnostic.Log("BaseLoader Initialize:" + platform);
        yield return AssetBundleManager.Initialize(platform ?? string.Empty);
        Diagnostic.Log("BaseLoader LoadManifestExternal:" + platform);
        var external = AssetBundleManager.LoadManifestExternal(platform ?? string.Empty);
        if (external is not null)
        {
            yield return external;
        }

        Diagnostic.Log("BaseLoader InitializeAssetService Complete");
    }

    /// <summary>One step per frame: completes every channel whose operation is done, until none is busy.</summary>
    private IEnumerator PrapareUnload()
    {
        while (true)
        {
            var busy = false;
            for (var i = 0; i < ChannelCount; i++)
            {
                var request = _channelConcurrency[i];
                if (request?.mLoadOperation is null)
                {
                    continue;
                }

                if (request.mLoadOperation.IsDone())
                {
                    _channelConcurrency[i] = null;
                    request.OnLoadSuccessful();
                }
                else
                {
                    busy = true;
                }
            }

            if (!busy)
            {
                yield break;
            }

            yield return null;
        }
    }

    private void LevelLoadingStep()
    {
        if (_levelRoutine is null || _levelRoutine.IsFinished || _levelRoutine.Coroutine is null)
        {
            _levelRoutine = null;
            _stateStep = ConcurrencyLoadAsset;
        }
    }

    private void UnloadingStep()
    {
        if (_unloadRoutine is not null && !_unloadRoutine.IsFinished)
        {
            _unloadRoutine.Run();
            if (!_unloadRoutine.IsFinished)
            {
                return;
            }
        }

        _unloadOperation ??= Resources.UnloadUnusedAssets();
        if (!_unloadOperation.IsDone)
        {
            return;
        }

        _unloadRoutine = null;
        _unloadOperation = null;
        _stateStep = ConcurrencyLoadAsset;
        _assetUnloading = false;
    }
}
