/*
 * Drives a BlurBackground component on a bare scene object and checks its settings, its log lines
 * and the texture it keeps between calls. Each test takes its object from MakeBlur and calls Init
 * or Blur itself. The resize test changes the global Screen size, so it restores the old one in a
 * finally block.
 */
using Client.Tests.Base;
using Engine;
using Engine.UI;
using ZORuvav;

namespace Client.Tests.PopPanel;

/// <summary>The blur snapshot without its shader, and the kept snapshot texture across a size change.</summary>
public sealed class BlurBackgroundTests : EngineFixture
{
    [Fact]
    public void Blur_ShaderMissing_LogsTheThreeLinesAndShowsTheSnapshotUnblurred()
    {
        var blur = MakeBlur();

        blur.Init();
        blur.Blur();

        Assert.Equal(2f, blur.blurSize);
        Assert.Equal(4, blur.blurIterations);
        Assert.Single(Console("Init blurShader == null"));
        // The Init line holds this text too, so these two matches and the next line make up the
        // three.
        Assert.Equal(2, Console("blurShader == null").Count());
        Assert.Single(Console("BlurBackground blur(cameraRenderTexture) blurMaterial is null "));
        var raw = blur.SceneObject.GetComponent<RawImage>()!;
        Assert.Same(blur.m_rawTexture, raw.Texture);
        Assert.Null(blur.m_renderTexture);
    }

    [Fact]
    public void Blur_ScreenResized_RemakesTheKeptTextureAtHalfTheNewSize()
    {
        var blur = MakeBlur();
        var (width, height) = (Screen.Width, Screen.Height);
        try
        {
            Screen.SetSize(800, 600);
            blur.Blur();
            var first = blur.m_rawTexture!;
            Assert.Equal((400, 300), (first.Width, first.Height));

            // At an unchanged size the 400 by 300 texture must be reused, not made again.
            blur.Blur();
            Assert.Same(first, blur.m_rawTexture);

            Screen.SetSize(1000, 500);
            blur.Blur();
            Assert.Equal((500, 250), (blur.m_rawTexture!.Width, blur.m_rawTexture.Height));
        }
        finally
        {
            Screen.SetSize(width, height);
        }
    }

    [Fact]
    public void Blur_CustomParam_KeepsSizeAndIterations()
    {
        var blur = MakeBlur();
        blur.customParam = true;
        blur.blurSize = 5f;

        // Init overwrites the settings unless customParam is already true, so both assignments
        // come before it.
        blur.Init();

        Assert.Equal(5f, blur.blurSize);
        Assert.Equal(2, blur.blurIterations);
    }

    private static BlurBackground MakeBlur()
    {
        var so = new SceneObject("blur_bg");
        so.AddComponent<RectTransform>();
        so.AddComponent<RawImage>();
        return so.AddComponent<BlurBackground>();
    }
}
