/*
 * Plays whole presses, holds and drags on a button and checks when its click listener fires. The
 * fixture's Press, MoveTo and Release each advance one frame, so hold times follow from the step
 * length and the number of frames. The pressed colour serves as a second signal: it shows before
 * the release whether the press can still click.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using ZORuvav;

namespace Client.Tests.UIEventListener;

/// <summary>Clicks through the real event system: a button with a click listener in the middle of a 1920 x 1080 screen.</summary>
public sealed class PointerClickListenerTests : PointerFixture
{
    private static readonly Vector2 s_centre = new(960, 540);
    private readonly Button _button;
    private readonly List<SceneObject> _clicks = [];

    public PointerClickListenerTests()
        : base(stepSeconds: 0.099)
    {
        _button = Add<Image>("Btn", s_centre, new Vector2(400, 200)).SceneObject.AddComponent<Button>();
        UIEventListenerMgr.RegisterEventListener<PointerClickListener>(_button.SceneObject, (go, _) => _clicks.Add(go));
    }

    /// <summary>
    /// Red alone stands for the grey: 0.78 is the usual pressed colour, and 1 means the press has
    /// lost its click.
    /// </summary>
    private float PressedGrey => _button.Colors.PressedColor.R;

    [Theory]
    [InlineData(0.099, true)] // ten frames: 0.99 s
    [InlineData(0.101, false)] // ten frames: 1.01 s
    public void Release_AfterHold_ClicksOnlyWithinClickTime(double step, bool clicks)
    {
        Host.StepSeconds = step;
        // The press takes the first of the ten frames and RunFrames the other nine.
        Press(s_centre);
        Host.RunFrames(9);
        Assert.Equal(!clicks, PressedGrey == 1f);
        Release(s_centre);

        Assert.Equal(clicks ? 1 : 0, _clicks.Count);
        Assert.Equal(0.78f, PressedGrey, 3);
    }

    [Theory]
    [InlineData(19, 1)]
    [InlineData(21, 0)]
    public void Drag_ShortWithinLimit_ClicksOnceAtDragEnd(int pixels, int clicks)
    {
        // The first move passes the event system's drag threshold and starts the drag there; the limit counts from that point.
        Host.StepSeconds = 1.0 / 30.0;
        var start = s_centre + new Vector2(10, 0);
        Press(s_centre);
        MoveTo(start);
        // Integer division puts the halfway stop at 9 or 10 pixels, inside the limit in both
        // cases, so only the last move can exceed 20.
        MoveTo(start + new Vector2(pixels / 2, 0));
        MoveTo(start + new Vector2(pixels, 0));
        Assert.Empty(_clicks);
        Assert.Equal(pixels > 20, PressedGrey == 1f);
        Release(start + new Vector2(pixels, 0));
        Host.RunFrames(2);

        Assert.Equal(clicks, _clicks.Count);
        Assert.Equal(0.78f, PressedGrey, 3);
    }

    [Fact]
    public void LongDown_HeldPastClickTime_FiresOncePerPress()
    {
        int fired = 0;
        UIEventListenerMgr.RegisterEventListener<PointerLongDownListener>(_button.SceneObject, (_, _) => fired++);

        Press(s_centre);
        Host.RunFrames(20);
        Release(s_centre);
        // The second hold ends well short of the first one's length, and the 20 idle frames after
        // it would reveal a timer that outlived its release.
        Press(s_centre);
        Host.RunFrames(5);
        Release(s_centre);
        Host.RunFrames(20);

        Assert.Equal(1, fired);
    }
}
