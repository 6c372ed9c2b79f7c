/*
 * Checks how ShaderManager loads the blur shader through a fake asset service and when it
 * registers itself. The fake holds a load back until Deliver is called, so the test can look at
 * the manager before and after the load ends. The callbacks for the shader list and the variant
 * collection are called directly, without a load.
 */
using Client.Tests.Base;
using Client.Tests.Resource;
using Engine;
using ZORuvav;

namespace Client.Tests.Shaders;

[Collection("Diagnostic")]
public sealed class ShaderManagerTests : EngineFixture
{
    private readonly FakeAssetService _assets = new();

    public ShaderManagerTests()
    {
        Services.ResetForTests();
        Services.AddService<IAssetService>(_assets);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BindService_RegistersOnceTheBlurLoadHasEnded_WithoutShaderAnError(bool shaderThere)
    {
        if (shaderThere)
        {
            _assets.Assets["QXMobileBlur"] = new Shader("QXMobileBlur", []);
        }

        var manager = new SceneObject("system").AddComponent<ShaderManager>();
        var start = manager.StartRoutine(manager.Initialize());
        // Frames alone must not finish the start; the manager stays unregistered while the load is
        // pending.
        Host.RunFrames(3);
        Assert.Null(Services.GetService<ShaderManager>());

        _assets.Deliver();
        Host.RunFrames(2);

        Assert.True(start!.IsDone);
        // A missing shader does not stop the registration. The two cases differ only in the single
        // error that is logged.
        Assert.Same(manager, Services.GetService<ShaderManager>());
        Assert.Equal(["shaders.assetpk"], _assets.BundleLoads);
        var handle = _assets.GetLoadedAsset("shaders.assetpk", "QXMobileBlur")!;
        Assert.Equal(1, handle.RefCount);
        var errors = Console("QXMobileBlur of shaders.assetpk").Where(e => e.Type == LogType.Error);
        Assert.Equal(shaderThere ? 0 : 1, errors.Count());
    }

    [Fact]
    public void LoadEndCallbacks_KeepTheShaderListAndWarmTheVariantsUp()
    {
        var manager = new SceneObject("system").AddComponent<ShaderManager>();
        var template = new SceneObject("shaders", detached: true);
        template.AddComponent<ShaderList>();
        var variants = new ShaderVariantCollection();

        manager.OnShaderSceneObjectLoadEnd(template, "shaders.assetpk");
        manager.OnShaderVariantCollectionLoadEnd(variants, "shaders.assetpk");

        // The manager must end up with a ShaderList whose object is still alive after the
        // callback, not merely a reference to a destroyed one.
        Assert.NotNull(manager.ShaderLst);
        Assert.False(manager.ShaderLst!.SceneObject.IsDestroyed);
        Assert.Same(variants, manager.ShaderVariantColl);
        Assert.True(variants.IsWarmedUp);
    }
}
