/*
 * Tests render textures and the calls built on them: the temporary pool, Graphics.Blit,
 * ReadPixels, and the quality and shader lookups beside them. A headless host steps frames, and
 * the attached FrameRenderer exposes the commands that blits and readbacks record. Those calls are
 * made between frames, so the tests step once before they read the DrawList. Readback data is
 * delivered by hand.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderTextureTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FrameRenderer _renderer;

    public RenderTextureTests()
    {
        EngineLog.WriteToStandardOutput = false;
        _renderer = FrameRenderer.Attach(_host.Loop);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void GetTemporary_ReleasedThenSameKind_ReusesAndOtherKindsGetNewOnes()
    {
        RenderTexture a = RenderTexture.GetTemporary(64, 32, 24);
        RenderTexture b = RenderTexture.GetTemporary(64, 32, 24);
        Assert.NotSame(a, b);

        RenderTexture.ReleaseTemporary(a);
        // The repeated release must not enter the texture twice, or the last request below could
        // receive a, which is in use again, instead of b.
        RenderTexture.ReleaseTemporary(a);
        Assert.Same(a, RenderTexture.GetTemporary(64, 32, 24));
        RenderTexture.ReleaseTemporary(b);
        // Depth bits and size are both part of the match, so b stays free through these two
        // requests and is handed out by the exact one after them.
        Assert.NotSame(b, RenderTexture.GetTemporary(64, 32, 0));
        Assert.NotSame(b, RenderTexture.GetTemporary(32, 32, 24));
        Assert.Same(b, RenderTexture.GetTemporary(64, 32, 24));
        // Counts textures in use as well as free ones: a, b and the two made for the other kinds.
        Assert.Equal(4, RenderTexture.PooledCount);
    }

    [Fact]
    public void GetTemporary_FreeForManyFrames_ReleasedFromPool()
    {
        RenderTexture a = RenderTexture.GetTemporary(16, 16);
        _ = a.Handle;
        RenderTexture.ReleaseTemporary(a);

        // Twenty idle frames outlast the pool's patience, after which the texture is released
        // itself and not merely dropped from the pool.
        _host.RunFrames(20);

        Assert.Equal(0, RenderTexture.PooledCount);
        Assert.False(a.IsCreated);
    }

    [Fact]
    public void Blit_MaterialPassesAndParameters_RecordedWithValuesAtCallTime()
    {
        var shader = new Shader("QXMobileBlur", [new ShaderPass("copy", "", ""), new ShaderPass("h", "vs1", "fs1"), new ShaderPass("v", "vs2", "fs2")]);
        var material = new Material(shader);
        var source = RenderTexture.GetTemporary(32, 16);
        var destination = RenderTexture.GetTemporary(32, 16);
        material.SetVector("_Parameter", new Vector4(1f, -1f, 0f, 0f));

        Graphics.Blit(source, destination, material, 1);
        // Changed after the first blit was recorded, so that blit must still show (1, -1):
        // parameters are captured at the call, not when the frame is drawn.
        material.SetVector("_Parameter", new Vector4(9f, -9f, 0f, 0f));
        // Pass -1 runs all three passes in order, each as its own blit. That gives the pass
        // sequence 1, then 0, 1, 2, and raises source's content version to 3.
        Graphics.Blit(destination, source, material, -1);

        Assert.Equal(1, destination.ContentVersion);
        Assert.Equal(3, source.ContentVersion);
        _host.Step();
        var blits = _renderer.DrawList.Commands.Where(c => c.Kind == DrawCommandKind.Blit).ToArray();
        Assert.Equal([1, 0, 1, 2], blits.Select(b => b.Blit!.PassIndex));
        Assert.Equal(new Vector4(1f, -1f, 0f, 0f), blits[0].Blit!.Vectors["_Parameter"]);
        Assert.Equal(new Vector4(9f, -9f, 0f, 0f), blits[3].Blit!.Vectors["_Parameter"]);
        Assert.Equal("fs1", blits[0].Blit!.FragmentSource);
        Assert.Same(source.Handle, blits[0].SourceTarget);
        Assert.Same(destination.Handle, blits[0].Target);
        // Three passes make 0 to 2 the valid indices, so 3 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.Blit(source, destination, material, 3));
    }

    [Fact]
    public void ReadPixels_ActiveTarget_RecordsReadbackWhoseAnswerLandsBottomUp()
    {
        var rt = new RenderTexture(4, 4);
        var copy = new Texture2D(2, 2);
        // ReadPixels takes its source from RenderTexture.Active, and without one it must throw.
        Assert.Throws<InvalidOperationException>(() => copy.ReadPixels(new Rect(0, 0, 2, 2), 0, 0));
        RenderTexture.Active = rt;

        copy.ReadPixels(new Rect(1, 0, 2, 1), 0, 1);
        _host.Step();
        DrawCommand readback = Assert.Single(_renderer.DrawList.Commands);
        // The request counts Y from the bottom and the command from the top: 4 - 0 - 1 = 3.
        Assert.Equal(new DrawRect(1, 3, 2, 1), readback.Rect);
        int version = copy.Version;

        // What a backend with pixels answers: one row of two red pixels.
        readback.Readback!.Deliver([255, 0, 0, 255, 255, 0, 0, 255], 2, 1);

        byte[] pixels = copy.GetPixels32();
        // The row was aimed at Y = 1, the upper one of a two-row texture. It fills the first eight
        // bytes, so this array starts with the top row.
        Assert.Equal([255, 0, 0, 255, 255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0], pixels);
        Assert.True(copy.Version > version);
    }

    [Fact]
    public void SetQualityLevel_Clamped_AppliesPreset()
    {
        QualitySettings.SetQualityLevel(99);
        // Level 99 is beyond the list and ends at the last preset.
        Assert.Equal(QualitySettings.Names.Count - 1, QualitySettings.GetQualityLevel());
        QualitySettings.SetQualityLevel(0);
        Assert.Equal((0, ShadowQuality.Disable), (QualitySettings.AntiAliasing, QualitySettings.Shadows));
        QualitySettings.AntiAliasing = 5;
        // The setter does not keep an unsupported sample count: 5 reads back as 4.
        Assert.Equal(4, QualitySettings.AntiAliasing);
    }

    [Fact]
    public void Find_MadeShader_FoundByNameUntilDestroyed()
    {
        var shader = new Shader("Test/Findable", []);
        Assert.Same(shader, Shader.Find("Test/Findable"));
        EngineObject.DestroyImmediate(shader);
        Assert.Null(Shader.Find("Test/Findable"));
    }
}
