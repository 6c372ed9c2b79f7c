/*
 * Drives the scroll rect, input field, toggle group, slider and dropdown through simulated input
 * and checks the state they end in. xUnit builds a new instance for each test, so each one gets
 * its own UiScene, which Dispose tears down afterwards. Tests build controls under the canvas,
 * feed the pointer through Press, MoveTo and Release or queue wheel and text on Host.Input, then
 * assert. Pointer positions are screen coordinates with y growing upwards, and (667, 375) lands on
 * a control placed at Vector2.Zero.
 */
using System.Numerics;
using Engine.UI;
using UiText = Engine.UI.Text;

namespace Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Builds a 200-unit-high frame around 1000-unit-high content, so the content can travel 1000 -
    /// 200 = 800 units.
    /// </summary>
    private (ScrollRect Scroll, RectTransform Content) ScrollList()
    {
        var frame = UiScene.Add<Image>("Frame", _ui.Canvas.Transform, Vector2.Zero, new Vector2(200f, 200f));
        var scroll = frame.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = UiScene.Add<Image>("Content", frame.Transform, Vector2.Zero, new Vector2(200f, 1000f)).RectTransform;
        // Anchors and pivot all sit at the top centre, so AnchoredPosition.Y is 0 when the list
        // shows its top and grows to 800 at the bottom. The expected numbers in the scroll tests
        // depend on this.
        content.AnchorMin = new Vector2(0.5f, 1f);
        content.AnchorMax = new Vector2(0.5f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        return (scroll, content);
    }

    [Fact]
    public void ScrollRect_DragUp_MovesContentAndKeepsMovingWithInertia()
    {
        var (scroll, content) = ScrollList();
        _ui.Press(667f, 375f);
        // Five moves of 20 units drag the pointer up 100 in all; the check below asks only for
        // more than 70, not an exact match.
        for (int i = 1; i <= 5; i++)
        {
            _ui.MoveTo(667f, 375f + (i * 20f));
        }

        float afterDrag = content.AnchoredPosition.Y;
        Assert.True(afterDrag > 70f, "moved " + afterDrag);
        _ui.Release(667f, 475f);
        // With the pointer released, only leftover velocity can carry the content further during
        // these frames.
        _ui.Host.RunFrames(5);
        Assert.True(content.AnchoredPosition.Y > afterDrag + 5f);
        Assert.True(scroll.Velocity.Y > 0f);
    }

    [Fact]
    public void ScrollRect_WheelDown_MovesContentUpClamped()
    {
        var (scroll, content) = ScrollList();
        scroll.MovementType = MovementType.Clamped;
        scroll.ScrollSensitivity = 30f;
        // The wheel delta is queued first and consumed during the MoveTo that follows, which also
        // puts the pointer over the frame. A delta of -2 at sensitivity 30 moves the content up
        // 60.
        _ui.Host.Input.AddScroll(new Vector2(0f, -2f));
        _ui.MoveTo(667f, 375f);
        Assert.Equal(60f, content.AnchoredPosition.Y, 3);
        // Scrolling back by 10 * 30 = 300 from 60 would reach -240, so a result of 0 shows the
        // clamp at the top edge.
        _ui.Host.Input.AddScroll(new Vector2(0f, 10f));
        _ui.MoveTo(667f, 375f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void ScrollRect_ScrollbarMoved_ScrollsContent()
    {
        var (scroll, content) = ScrollList();
        var bar = UiScene.Add<Scrollbar>("Bar", _ui.Canvas.Transform, new Vector2(300f, 0f), new Vector2(20f, 200f));
        bar.Direction = SliderDirection.BottomToTop;
        scroll.VerticalScrollbar = bar;
        // The bar runs bottom to top, so 1 is the top of the list and 0 the bottom: the offset is
        // (1 - value) * 800, giving 400 for 0.5.
        bar.Value = 0.5f;
        Assert.Equal(400f, content.AnchoredPosition.Y, 2);
        bar.Value = 0f;
        Assert.Equal(800f, content.AnchoredPosition.Y, 2);
        bar.Value = 1f;
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void ScrollRect_PulledPastTheTop_ElasticallyReturns()
    {
        var (scroll, content) = ScrollList();
        // Inertia is off so that the return to 0 comes from the elastic pull alone.
        scroll.Inertia = false;
        _ui.Press(667f, 375f);
        _ui.MoveTo(667f, 300f);
        _ui.MoveTo(667f, 200f);
        Assert.True(content.AnchoredPosition.Y < -10f);
        // The pointer travels 375 - 200 = 175 down, so content that followed it one to one would
        // sit at -175.
        Assert.True(content.AnchoredPosition.Y > -175f, "rubber band shortens the pull");
        _ui.Release(667f, 200f);
        _ui.Host.RunFrames(60);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void ScrollRect_Clicking_ChildButtonStillClicks()
    {
        var (_, content) = ScrollList();
        var button = UiScene.Add<Button>("B", content, new Vector2(0f, -50f), new Vector2(100f, 40f));
        button.SceneObject.AddComponent<Image>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        float y = button.Transform.Position.Y;
        _ui.Press(667f, y);
        _ui.Release(667f, y);
        // The second press moves 15 units before release. That is within the button's half height
        // of 20, yet it must count as a scroll drag and not a click, so the total stays at 1.
        _ui.Press(667f, y);
        _ui.MoveTo(667f, y + 15f);
        _ui.Release(667f, y + 15f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void InputField_Focused_TypesValidatesAndEndsOnReturn()
    {
        var field = UiScene.Add<InputField>("F", _ui.Canvas.Transform, Vector2.Zero, new Vector2(200f, 40f));
        field.SceneObject.AddComponent<Image>();
        field.TextComponent = UiScene.Add<UiText>("T", field.Transform, Vector2.Zero, new Vector2(200f, 40f));
        // Returning '\0' from the validator rejects the character.
        field.OnValidateInput += (_, _, c) => c == 'x' ? '\0' : c;
        string? ended = null;
        field.OnEndEdit.AddListener(s => ended = s);
        _ui.Press(667f, 375f);
        _ui.Release(667f, 375f);
        Assert.True(field.IsFocused);
        // Order matters here: x is rejected, so the backspace removes b and c follows a, giving
        // "ac". Had x been kept, the backspace would have removed it instead and left "abc".
        _ui.Host.Input.TypeText("abx\bc");
        _ui.Host.Step();
        Assert.Equal("ac", field.Text);
        Assert.Equal("ac", field.TextComponent.TextValue);
        _ui.Host.Input.TypeText("\n");
        _ui.Host.Step();
        Assert.Equal("ac", ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void ToggleGroup_TurningOneOn_TurnsTheOtherOff()
    {
        var group = new SceneObject("G").AddComponent<ToggleGroup>();
        var a = UiScene.Add<Toggle>("A", _ui.Canvas.Transform, new Vector2(-100f, 0f), new Vector2(50f, 50f));
        var b = UiScene.Add<Toggle>("B", _ui.Canvas.Transform, new Vector2(100f, 0f), new Vector2(50f, 50f));
        a.SceneObject.AddComponent<Image>();
        b.SceneObject.AddComponent<Image>();
        a.Group = group;
        b.Group = group;
        a.IsOn = true;
        // b is centred 100 units right of the canvas centre, hence 667 + 100 = 767.
        _ui.Press(767f, 375f);
        _ui.Release(767f, 375f);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        // Clicking the toggle that is already on must leave it on, because the group keeps one
        // member selected.
        _ui.Press(767f, 375f);
        _ui.Release(767f, 375f);
        Assert.True(b.IsOn);
    }

    [Fact]
    public void Slider_PressAtThreeQuarters_SetsValue()
    {
        var slider = UiScene.Add<Slider>("S", _ui.Canvas.Transform, Vector2.Zero, new Vector2(200f, 20f));
        slider.SceneObject.AddComponent<Image>();
        slider.MaxValue = 100f;
        // The slider spans x from 567 to 767, so 717 is 150 / 200 = 0.75 of the way, or 75 of 100.
        // The later move, with the pointer still down, reaches the left end and gives 0.
        _ui.Press(667f + 50f, 375f);
        Assert.Equal(75f, slider.Value, 2);
        _ui.MoveTo(667f - 100f, 375f);
        Assert.Equal(0f, slider.Value, 2);
    }

    [Fact]
    public void Dropdown_OpenAndChoose_SetsValueAndCloses()
    {
        var dd = UiScene.Add<Dropdown>("D", _ui.Canvas.Transform, Vector2.Zero, new Vector2(200f, 40f));
        dd.SceneObject.AddComponent<Image>();
        dd.CaptionText = UiScene.Add<UiText>("Caption", dd.Transform, Vector2.Zero, new Vector2(200f, 40f));
        var template = UiScene.Add<Image>("Template", dd.Transform, new Vector2(0f, -100f), new Vector2(200f, 150f));
        var item = UiScene.Add<Toggle>("Item", template.Transform, Vector2.Zero, new Vector2(200f, 40f));
        item.SceneObject.AddComponent<Image>();
        UiScene.Add<UiText>("ItemLabel", item.Transform, Vector2.Zero, new Vector2(200f, 40f));
        // The template stays inactive; opening the dropdown produces a separate child named
        // "Dropdown List", which is looked up below.
        template.SceneObject.SetActive(false);
        dd.Template = template.RectTransform;
        dd.AddOptions(["One", "Two"]);
        Assert.Equal("One", dd.CaptionText.TextValue);
        _ui.Press(667f, 375f);
        _ui.Release(667f, 375f);
        Assert.True(dd.IsExpanded);
        var list = dd.Transform.Find("Dropdown List")!;
        // Item names carry a zero-based index, so "Item 1" is the second option, "Two". Single
        // also fails the test if the prefix matches more than one toggle.
        var second = list.SceneObject.GetComponentsInChildren<Toggle>().Single(t => t.Name.StartsWith("Item 1", StringComparison.Ordinal));
        second.IsOn = true;
        _ui.Host.Step();
        Assert.Equal(1, dd.Value);
        Assert.Equal("Two", dd.CaptionText.TextValue);
        Assert.False(dd.IsExpanded);
        _ui.Press(667f, 375f);
        _ui.Release(667f, 375f);
        Assert.True(dd.IsExpanded);
        // (100, 100) lies outside both the dropdown and its list, so this click must dismiss the
        // list without choosing anything.
        _ui.Press(100f, 100f);
        _ui.Release(100f, 100f);
        Assert.False(dd.IsExpanded);
        // IsExpanded is already false at this point, but the blocker object is only checked for
        // removal after another step.
        _ui.Host.Step();
        Assert.Null(SceneObject.Find("Blocker"));
    }
}
