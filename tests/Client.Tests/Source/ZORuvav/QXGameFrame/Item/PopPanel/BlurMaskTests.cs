/*
 * Checks a layer that puts one shared blur object beneath its pop-ups: it is activated for the
 * first, moved as others open and close, and hidden after the last. BlurObject installs a
 * hand-made object in the layer and has to run before the first Show, while the Initialize test
 * lets the layer load its own. The colour theory needs no pop-up at all; it swaps the global
 * config and puts it back.
 */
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
        // The stage is hidden through a CanvasGroup at alpha 0; on close the group itself must be
        // gone, not merely set back to 1.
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

        // Later siblings draw on top, so an index one lower places the blur over the first pop-up
        // and directly under the second.
        Assert.Equal(second.layout_SceneObject!.Transform.GetSiblingIndex() - 1, blur.Transform.GetSiblingIndex());
        Assert.True(blur.GetComponent<BlurBackground>()!.isBlurred);

        second.Dispose();

        Assert.True(blur.ActiveSelf);
        Assert.True(blur.Transform.GetSiblingIndex() < first.layout_SceneObject!.Transform.GetSiblingIndex());
        Assert.False(first.isFakeHide);
    }

    [Fact]
    public void BlurClick_TwoBlurredPopUps_ClosesOnlyTheTop()
    {
        var blur = BlurObject(withComponent: true);
        var first = Show("first", modal: false);
        RunUntilInited(first);
        var second = Show("second", modal: false);
        RunUntilInited(second);
        Host.Step();

        // Both pop-ups are non-modal and the press near the corner misses both, so only their
        // order decides which one closes.
        blur.GetComponent<PointerClickListener>()!.NotifyEventCBFunc(Press(new System.Numerics.Vector2(4, 4)));

        Assert.True(second.IsDisposed);
        Assert.False(first.IsDisposed);
    }

    [Fact]
    public void Initialize_BlurOn_LoadsTheBlurObjectInactiveAsTheFirstChildOfTheRoot()
    {
        var layer = new PopManager { isOpenBlur = true };
        var root = new SceneObject("PopList").AddComponent<RectTransform>();
        // With a child already there, finding the blur at index 0 shows that it was put in front,
        // not just appended.
        new SceneObject("older").Transform.SetParent(root, false);

        layer.Initialize(root);
        Assert.True(RunUntilStarted(() => layer.BlurBG is not null));

        Assert.Same(layer.BlurBG!.Transform, root.GetChild(0));
        Assert.False(layer.BlurBG.ActiveSelf);
        Assert.Same(layer.BlurBG.GetComponent<BlurBackground>(), layer.blur);
        Assert.Equal(2f, layer.blur!.blurSize);
    }

    /// <summary>
    /// The old method uses the opacity as alpha, so 0.6 stays 0.6. With the new one 0.6 gives 1,
    /// yet 0 still gives 0. The mask is black in each row.
    /// </summary>
    [Theory]
    [InlineData(false, 0.6f, 0f, 0.6f)]
    [InlineData(true, 0.6f, 0f, 1f)]
    [InlineData(true, 0f, 0f, 0f)]
    public void GetAlphaColor_MaskMethodAndOpacity_ColourOfTheMask(bool newMethod, float alphaMask, float rgb, float alpha)
    {
        var previous = ZORuvavConfig.Instance;
        ZORuvavConfig.Instance = new MaskConfig(newMethod);
        try
        {
            var color = AlphaBackGroundUtil.GetAlphaColor(new PopLayout(true, false) { AlphaMask = alphaMask });

            Assert.Equal(new Color(rgb, rgb, rgb, alpha), color);
        }
        finally
        {
            ZORuvavConfig.Instance = previous;
        }
    }

    private sealed class MaskConfig(bool newMethod) : ZORuvavConfig
    {
        public override bool IsNewAlphaBGMethod => newMethod;
    }

    private SceneObject BlurObject(bool withComponent)
    {
        Layer.isOpenBlur = true;
        var blur = new SceneObject("blur_bg");
        blur.AddComponent<RectTransform>().SetParent(Layer.PopRoot, false);
        blur.AddComponent<RawImage>();
        // Without the component Layer.blur is left unset, which is the case that must fall back to
        // the plain dark mask.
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
