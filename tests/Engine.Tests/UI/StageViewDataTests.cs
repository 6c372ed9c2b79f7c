/*
 * Builds small UI trees in a UiScene and checks them from outside: one test clones a panel and
 * reads the clone's components back, the other draws a tree and inspects the alpha that reaches
 * the draw commands. xUnit creates a new instance per case, so each case starts with its own
 * headless scene, which Dispose tears down.
 */
using System.Numerics;
using Engine.Text;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>What stages rely on: view data survives Instantiate, and a canvas group above a root canvas fades it.</summary>
[Collection("Engine")]
public sealed class StageViewDataTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Instantiate_TextImageAndButton_KeepTheirViewData()
    {
        var image = UiScene.Add<Image>("Panel", _ui.Canvas.Transform, Vector2.Zero, new Vector2(100, 50));
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.Type = ImageType.Sliced;
        var text = UiScene.Add<Engine.UI.Text>("Label", image.Transform, Vector2.Zero, new Vector2(100, 50));
        text.TextValue = "Login 登录";
        text.FontSize = 33;
        text.Alignment = TextAnchor.MiddleCenter;
        var button = image.SceneObject.AddComponent<Button>();
        button.Interactable = false;

        var copy = EngineObject.Instantiate(image.SceneObject);

        var copiedImage = copy.GetComponent<Image>()!;
        var copiedText = copy.Transform.GetChild(0).SceneObject.GetComponent<Engine.UI.Text>()!;
        Assert.Equal((image.Color, ImageType.Sliced), (copiedImage.Color, copiedImage.Type));
        Assert.Equal(("Login 登录", 33, TextAnchor.MiddleCenter), (copiedText.TextValue, copiedText.FontSize, copiedText.Alignment));
        Assert.False(copy.GetComponent<Button>()!.Interactable);
    }

    /// <summary>
    /// With alpha 0.5 the expected value is 0.5 * 255 = 127.5, so the range of one either side
    /// accepts rounding up or down. In the last row the canvas has its own group that ignores the
    /// stage's alpha of 0, which leaves the full 255.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0)]
    [InlineData(0.5f, false, 127)]
    [InlineData(0f, true, 255)]
    public void BuildDrawList_CanvasGroupAboveRootCanvas_FadesTheCanvas(float alpha, bool ignoreParents, int expected)
    {
        var stage = new SceneObject("Stage");
        stage.AddComponent<CanvasGroup>().Alpha = alpha;
        var canvas = UiScene.NewCanvas("UIList", 1);
        canvas.Transform.SetParent(stage.Transform, false);
        if (ignoreParents)
        {
            canvas.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        }

        var image = UiScene.Add<Image>("Box", canvas.Transform, Vector2.Zero, new Vector2(40, 40));
        image.Color = new Color(1f, 0f, 0f, 1f);

        // Only the box is pure red. Finding no red command counts as alpha 0, so leaving out an
        // invisible box passes just as drawing it fully transparent does.
        var drawn = _ui.Draw().Commands.Where(c => c.Color.R == 255 && c.Color.G == 0).ToList();

        Assert.InRange(drawn.Count == 0 ? 0 : drawn.Max(c => c.Color.A), expected - 1, expected + 1);
    }
}
