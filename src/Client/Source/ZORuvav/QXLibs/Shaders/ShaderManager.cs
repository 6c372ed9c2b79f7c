using System.Collections;
using Engine;

namespace ZORuvav;

/// <summary>
/// The shader service: keeps the blur shader "QXMobileBlur" of "shaders.assetpk" loaded for the whole run and
/// registers itself once that load has ended. Main thread only.
/// </summary>
public class ShaderManager : ServiceBehaviour
{
    private const string ShaderBundle = "shaders.assetpk";
    private const string BlurShader = "QXMobileBlur";

#pragma warning disable IDE1006 // Names as the script layer sees them.
    private ShaderList? _ShaderLst;
    private ShaderVariantCollection? _shaderVariantColl;
#pragma warning restore IDE1006

    /// <summary>The shader list taken from the last shader template; null before.</summary>
    public ShaderList? ShaderLst => _ShaderLst;

    /// <summary>The collection given last; null before.</summary>
    public ShaderVariantCollection? ShaderVariantColl => _shaderVariantColl;

    /// <summary>Loads the blur shader (the handle is retained and never released), waits for the load to end, then registers.</summary>
    public override IEnumerator BindService()
    {
        var assets = Services.GetAssetService();
        var ended = assets is null;
        LoadedAsset? handle = null;
        if (assets is not null)
        {
            assets.LoadAssetBundle(ShaderBundle, null);
            handle = assets.LoadAsset<Shader>(ShaderBundle, BlurShader, (_, _) => ended = true, false);
            handle?.Retain();
            ended |= handle is null;
        }

        while (!(handle?.IsLoaded ?? false) && !ended)
        {
            yield return null;
        }

        // Without the shader the pop-up blur shows its snapshot unblurred; the client still starts.
        if (!(handle?.IsLoaded ?? false))
        {
            Diagnostic.Error("ShaderManager: " + BlurShader + " of " + ShaderBundle + " loaded without a shader", true);
        }

        Services.AddService<ShaderManager>(this);
        yield return base.BindService();
    }

    /// <summary>Instantiates the shader template, keeps it across scene loads and takes its shader list.</summary>
    public void OnShaderSceneObjectLoadEnd(SceneObject? template, string bundlePath)
    {
        _ = bundlePath;
        if (template is null)
        {
            return;
        }

        var instance = Instantiate(template);
        SceneObject.KeepAcrossSceneLoads(instance);
        _ShaderLst = instance.GetComponent<ShaderList>();
    }

    /// <summary>Stores the collection and warms its variants up.</summary>
    public void OnShaderVariantCollectionLoadEnd(ShaderVariantCollection? collection, string bundlePath)
    {
        _ = bundlePath;
        _shaderVariantColl = collection;
        collection?.WarmUp();
    }
}
