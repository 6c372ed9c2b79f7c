/*
 * Builds real bundles from JSON and PNG sources and loads the assets back, checking the values
 * that come out against those written. Each test writes and builds through its ContentFixture,
 * opens the bundle by path and asks for assets by name. The second test covers a failed reference,
 * which shows in the captured log and not as an exception.
 */
using System.Numerics;

namespace Engine.Tests.Bundles;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the loaded
/// bundles and the captured log are shared by the whole process.
/// </summary>
[Collection("Engine")]
public sealed class StoredFormatTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void LoadAsset_StoredJsonForms_DecodeEveryType()
    {
        // The folder name under Bundles becomes the bundle's name, and an asset is asked for by
        // its file name without any extension: "glow.mat.json" loads as "glow".
        _content
            .Write("Bundles/all.assetpk/tex.png", ContentFixture.SamplePng())
            .Write("Bundles/all.assetpk/Unlit.shader.json", "{\"name\":\"UI/Unlit\",\"renderQueue\":3000,\"lod\":100,\"passes\":[{\"name\":\"main\",\"vertex\":\"v\",\"fragment\":\"f\"}]}")
            .Write("Bundles/all.assetpk/glow.mat.json", """
                { "shader": "Unlit", "renderQueue": 3100, "tags": { "RenderType": "Transparent" },
                  "floats": { "_Alpha": 0.5 }, "vectors": { "_Dir": [1, 2, 3, 4] }, "colors": { "_Color": [1, 0, 0, 1] },
                  "textures": { "_MainTex": "tex", "_Mask": null },
                  "textureOffsets": { "_MainTex": [0.25, 0.5] }, "textureScales": { "_MainTex": [2, 2] } }
                """)
            .Write("Bundles/all.assetpk/quad.mesh.json", "{\"vertices\":[[0,0,0],[1,0,0],[0,1,0]],\"uv\":[[0,0],[1,0],[0,1]],\"colors\":[],\"triangles\":[0,1,2]}")
            .Write("Bundles/all.assetpk/open.anim.json", "{\"length\":0.5,\"wrapMode\":\"Once\",\"bindings\":[{\"path\":\"a/b\",\"component\":\"Transform\",\"property\":\"x\",\"keys\":[[0,1],[0.5,2,0.1,0.2]]}]}")
            .Write("Bundles/all.assetpk/icons.spriteatlas.json", "{\"sprites\":[{\"name\":\"left\",\"texture\":\"tex\",\"rect\":[0,0,2,2]},{\"name\":\"right\",\"texture\":\"tex\",\"rect\":[2,0,2,2]}]}")
            .Build();
        var bundle = Bundle.LoadFromFile(_content.BundlePath("all.assetpk"))!;

        var shader = bundle.LoadAsset<Shader>("Unlit");
        Assert.NotNull(shader);
        // The shader is found by its file name "Unlit", while its Name comes from the JSON and is
        // "UI/Unlit".
        Assert.Equal(("UI/Unlit", 3000, 100, "f"), (shader.Name, shader.RenderQueue, shader.MaximumLod, shader.Passes[0].FragmentSource));

        var material = bundle.LoadAsset<Material>("glow");
        Assert.NotNull(material);
        Assert.Same(shader, material.Shader);
        // The material's own queue of 3100 wins over the 3000 of its shader.
        Assert.Equal(3100, material.RenderQueue);
        Assert.Equal("Transparent", material.GetTag("RenderType"));
        Assert.Equal(0.5f, material.GetFloat("_Alpha"));
        Assert.Equal(new Vector4(1, 2, 3, 4), material.GetVector("_Dir"));
        Assert.Equal(new Vector4(1, 0, 0, 1), material.GetColor("_Color"));
        Assert.Same(bundle.LoadAsset<Texture2D>("tex"), material.GetTexture("_MainTex"));
        // A texture stored as null still declares the property, so HasProperty is true while
        // GetTexture gives null.
        Assert.True(material.HasProperty("_Mask"));
        Assert.Null(material.GetTexture("_Mask"));
        Assert.Equal((new Vector2(0.25f, 0.5f), new Vector2(2, 2)), (material.GetTextureOffset("_MainTex"), material.GetTextureScale("_MainTex")));

        var mesh = bundle.LoadAsset<Mesh>("quad");
        Assert.Equal([0, 1, 2], mesh!.Triangles);
        Assert.Equal(new Vector3(0, 1, 0), mesh.Vertices[2]);

        var clip = bundle.LoadAsset<AnimationClip>("open");
        Assert.Equal((0.5f, WrapMode.Once), (clip!.Length, clip.WrapMode));
        // The first key is written with two numbers and this one with four, so both lengths have
        // to decode.
        Assert.Equal(new AnimationClipKey(0.5f, 2, 0.1f, 0.2f), clip.Bindings.Single().Keys[1]);

        var atlas = bundle.LoadAsset<SpriteAtlas>("icons");
        Assert.Equal(2, atlas!.SpriteCount);
        // The sprite is stored as "right", so the lookup ignores case; the x of 2 tells it from
        // "left".
        Assert.Equal(new Vector4(2, 0, 2, 2), atlas.GetSprite("RIGHT")!.Rect);
        Assert.Null(atlas.GetSprite("none"));
    }

    [Fact]
    public void LoadAsset_MaterialWithMissingShader_NullWithError()
    {
        _content.Write("Bundles/m.assetpk/bad.mat.json", "{\"shader\":\"nope\"}").Build();
        var bundle = Bundle.LoadFromFile(_content.BundlePath("m.assetpk"))!;
        // Cleared after the build and the opening, so the error found below can only come from
        // LoadAsset.
        EngineLog.ClearCaptured();

        Assert.Null(bundle.LoadAsset<Material>("bad"));
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message.Contains("nope", StringComparison.Ordinal));
    }
}
