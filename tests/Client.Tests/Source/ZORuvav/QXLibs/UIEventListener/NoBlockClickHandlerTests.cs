/*
 * Checks that a handler lying under a button still counts taps made on the button, for mouse and
 * touch alike. The constructor adds the 400 x 400 lower image before the 200 x 200 cover at the
 * same centre, and the two counters record what each side reports. The tests then tap that shared
 * point frame by frame through Tap.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using ZORuvav;

namespace Client.Tests.UIEventListener;

/// <summary>Multi-taps on an element covered by a button: both receive their presses.</summary>
public sealed class NoBlockClickHandlerTests : PointerFixture
{
    private static readonly Vector2 s_centre = new(960, 540);
    private readonly NoBlockClickHandler _handler;
    private int _raised;
    private int _buttonClicks;

    public NoBlockClickHandlerTests()
        : base(stepSeconds: 0.1)
    {
        _handler = Add<Image>("Below", s_centre, new Vector2(400, 400)).SceneObject.AddComponent<NoBlockClickHandler>();
        _handler.clickTimes = 3;
        _handler.clickListener += () => _raised++;
        var cover = Add<Image>("Cover", s_centre, new Vector2(200, 200)).SceneObject;
        UIEventListenerMgr.RegisterEventListener<PointerClickListener>(cover, (_, _) => _buttonClicks++);
        Host.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThreeTapsWithinInterval_RaiseOnceAndCoverKeepsItsClicks(bool mouse)
    {
        Host.Input.MousePresent = mouse;
        Host.Step();
        for (int i = 0; i < 3; i++)
        {
            Tap(mouse);
        }

        Assert.Equal(1, _raised);
        Assert.Equal(3, _buttonClicks);
        // The handler's image is no raycast target, so its three taps can't have come from a
        // raycast hit on that image.
        Assert.False(_handler.SceneObject.GetComponent<Image>()!.RaycastTarget);
    }

    [Fact]
    public void GapOfInterval_RestartsTheCount()
    {
        Tap(true);
        Tap(true);
        // Eight frames of 0.1 s let the first two taps lapse. Without that restart, the next tap
        // would be the third and _raised would already be 1.
        Host.RunFrames(8);
        Tap(true);
        Tap(true);
        Assert.Equal(0, _raised);
        Assert.Equal(2, _handler.clickCounter);
        Tap(true);
        Assert.Equal(1, _raised);
    }

    private void Tap(bool mouse)
    {
        if (mouse)
        {
            Press(s_centre);
            Release(s_centre);
        }
        else
        {
            Touch(s_centre, TouchPhase.Began);
            Touch(s_centre, TouchPhase.Ended);
        }
    }
}
