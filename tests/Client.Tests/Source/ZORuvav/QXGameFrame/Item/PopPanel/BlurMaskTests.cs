using Engine;
using Engine.UI;
using ZORuvav;

namespace Client.Tests.PopPanel;

/// <summary>The blurred-background path of a layer with blur switched on.</summary>
[Collection("Diagnostic")]
public sealed class BlurMaskTests : PopFixture
{
    [Fact]
    public void CreateBlurMask_BlurObjectWithoutComponent_PlainDarkMaskAndStageHiddenUntilTheLastGoes()
    {
        var blur = BlurObject(withComponent: false);

        var pop = Show("a");
        var raw = blur.GetComponent<RawImage>()!;

        Assert.True(blur.ActiveSelf);
        Assert.Equal(new Color(0f, 0f, 0f, 0.6f), raw.Color);
        Assert.False(Layer.CurStageShowState);
        Assert.Equal(0f, Stage.UIList!.SceneObject.GetComponent<CanvasGroup>()!.Alpha);

        RunUntilInited(pop);
        pop.Dispose();

        Assert.False(blur.ActiveSelf);
        Assert.Null(raw.Texture);
        Assert.True(Layer.CurStageShowState);
        Assert.Null(Stage.UIList.SceneObject.GetComponent<CanvasGroup>());
    }

    [Fact]
    public void CreateBlurMask_SecondBlurredPopUp_BlurMovesDirectlyBeneathItAndBackOnClose()
    {
        var blur = BlurObject(withComponent: true);
        var first = Show("first");
        RunUntilInited(first);
        var second = Show("second");
        RunUntilInited(second);

        Assert.Equal(second.layout_SceneObject!.Transform.GetSiblingIndex() - 1, blur.Transform.GetSiblingIndex());
        Assert.True(blur.GetComponent<BlurBackground>()!.isBlurred);

        second.Dispose();

        Assert.True(blur.ActiveSelf);
        Assert.True(blur.Transform.GetSiblingIndex() < first.layout_SceneObject!.Transform.GetSiblingIndex());
        Assert.False(first.isFakeHide);
    }

    private SceneObject BlurObject(bool withComponent)
    {
        Layer.isOpenBlur = true;
        var blur = new SceneObject("blur_bg");
        blur.AddComponent<RectTransform>().SetParent(Layer.PopRoot, false);
        blur.AddComponent<RawImage>();
        if (withComponent)
        {
            Layer.blur = blur.AddComponent<BlurBackground>();
        }

        blur.Transform.SetAsFirstSibling();
        blur.SetActive(false);
        Layer.BlurBG = blur;
        return blur;
    }
}
