using System.Collections;
using Engine;

namespace ZORuvav;

/// <summary>The base of the asset service: bundle folders, the scene routine and a demonstration load. Main thread only.</summary>
public partial class BaseLoader : ServiceBehaviour
{
    /// <summary>"/" + the bundle folder name + "/".</summary>
    public static string kAssetBundlesPath => "/" + ZORuvavConfig.Instance.AssetBundlesFolder + "/";

    /// <summary>In the editor "file://" + the editor's bundle folder, elsewhere the streaming-assets path.</summary>
    public static string GetRelativePath() =>
        Application.IsEditor ? "file://" + ZORuvavConfig.Instance.EditorAssetBundleFileRelativePath : Application.StreamingAssetsPath;

    /// <summary>Loads a scene-object template, logs the outcome and instantiates it. Takes no handle.</summary>
    public IEnumerator Load(string bundle, string asset)
    {
        Diagnostic.Log("Start to load " + asset + " at frame " + Time.FrameCount);
        var operation = AssetBundleManager.LoadAssetAsync(bundle, asset, typeof(SceneObject));
        yield return operation;
        var template = operation.GetAsset<SceneObject>();
        Diagnostic.Log(asset + (template is not null ? " is" : " isn't") + " loaded successfully at frame " + Time.FrameCount);
        if (template is not null)
        {
            EngineObject.Instantiate(template);
        }
    }

    /// <summary>The scene routine: in-flight work first, then the scene, then the scene bundle's release.</summary>
    protected IEnumerator LoadLevel(string bundle, string level, bool isAdditive, bool isAsync)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        Diagnostic.Log("Start to load scene " + level);
        var prepare = SceneCoroutine.StartCoroutine(this, PrapareLevelload());
        if (prepare.Coroutine is not null)
        {
            yield return prepare.Coroutine;
        }

        string bundleName;
        if (isAsync)
        {
            bundleName = bundle;
            yield return AssetBundleManager.LoadLevelAsync(bundle, level, isAdditive);
        }
        else
        {
#pragma warning disable CA1308 // The synchronous load uses lower-cased bundle names.
            bundleName = bundle.ToLowerInvariant();
#pragma warning restore CA1308
            yield return AssetBundleManager.LoadLevelSync(bundle, level, isAdditive);
        }

        AssetBundleManager.UnloadAssetBundle(bundleName);
        Diagnostic.Log("Finish loading scene " + level);
    }

    /// <summary>Run before each scene load; empty here.</summary>
    protected virtual IEnumerator PrapareLevelload()
    {
        yield break;
    }
}
