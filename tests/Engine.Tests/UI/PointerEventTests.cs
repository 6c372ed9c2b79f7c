/*
 * Checks which pointer events reach which object, and in what order, when a press, movement,
 * release or wheel turn is simulated. Most tests place images that carry an EventLog, drive the
 * pointer through UiScene in screen pixels, and compare the recorded sequence. Others count button
 * clicks or use EventTrigger callbacks instead. The log is static and shared by all targets, so it
 * is emptied before each test.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerEventTests : IDisposable
{
    private readonly UiScene _ui = new();

    /// <summary>
    /// Runs before each test, as xUnit creates a new instance for each one.
    /// </summary>
    public PointerEventTests() => EventLog.Log.Clear();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The image makes the object hittable and the log component handles its events. The centre is
    /// relative to the screen centre, so Vector2.Zero is hit at (667, 375).
    /// </summary>
    private EventLog Target(string name, Vector2 center, Vector2 size)
    {
        var img = UiScene.Add<Image>(name, _ui.Canvas.Transform, center, size);
        return img.SceneObject.AddComponent<EventLog>();
    }

    [Fact]
    public void Click_PressAndRelease_DownUpClickInOrder()
    {
        Target("A", Vector2.Zero, new Vector2(100f, 100f));
        _ui.Press(667f, 375f);
        _ui.Release(667f, 375f);
        Assert.Equal(["A:enter", "A:down", "A:up", "A:click"], EventLog.Log);
    }

    [Fact]
    public void LongPress_HeldTwoSecondsWithoutMoving_ClicksAndNeverDrags()
    {
        Target("A", Vector2.Zero, new Vector2(100f, 100f));
        _ui.Press(667f, 375f);
        // Frames pass without any movement: time alone must neither begin a drag nor cancel the
        // click.
        _ui.Host.RunFrames(60);
        _ui.Release(667f, 375f);
        Assert.Equal(["A:enter", "A:down", "A:up", "A:click"], EventLog.Log);
    }

    [Fact]
    public void Drag_PastThreshold_NoClickAndReleaseOrderUpDropEndDrag()
    {
        Target("Drag", new Vector2(-200f, 0f), new Vector2(100f, 100f));
        Target("Drop", new Vector2(200f, 0f), new Vector2(100f, 100f));
        _ui.Press(467f, 375f);
        // Five pixels from the press point is still within the drag threshold; the next move, at
        // 33 pixels, is beyond it.
        _ui.MoveTo(472f, 375f);
        Assert.DoesNotContain("Drag:begin-drag", EventLog.Log);
        _ui.MoveTo(500f, 375f);
        _ui.MoveTo(867f, 375f);
        // Drops what was logged on the way, so only the release is compared. Enter and exit
        // entries are filtered out below because hovering is not what this test is about.
        EventLog.Log.Clear();
        _ui.Release(867f, 375f);
        Assert.Equal(["Drag:up", "Drop:drop", "Drag:end-drag"], EventLog.Log.Where(e => !e.EndsWith("enter") && !e.EndsWith("exit")));
        Assert.DoesNotContain("Drag:click", EventLog.Log);
    }

    [Fact]
    public void Drag_BeginsOnceBeyondThreshold_ThenDragPerMove()
    {
        Target("A", Vector2.Zero, new Vector2(300f, 300f));
        _ui.Press(667f, 375f);
        _ui.MoveTo(676f, 375f); // 9 px: below the 10 px threshold
        // The distance counts from the press point: 678 - 667 = 11 begins the drag, although this
        // move alone is 2 pixels. The same move also delivers the first drag event, and the next
        // one the second.
        _ui.MoveTo(678f, 375f);
        _ui.MoveTo(690f, 375f);
        _ui.Release(690f, 375f);
        // The pointer is still over A at release, so A receives its own drop, and no click follows
        // a drag.
        Assert.Equal(["A:enter", "A:down", "A:begin-drag", "A:drag", "A:drag", "A:up", "A:drop", "A:end-drag"], EventLog.Log);
    }

    [Fact]
    public void Events_ChildWithoutHandler_BubbleToNearestParentHandler()
    {
        var parent = Target("P", Vector2.Zero, new Vector2(200f, 200f));
        // The child is in front and takes the hit, but it has no handlers, so the events must be
        // passed up to P.
        UiScene.Add<Image>("Child", parent.Transform, Vector2.Zero, new Vector2(50f, 50f));
        _ui.Press(667f, 375f);
        _ui.Release(667f, 375f);
        Assert.Equal(["P:enter", "P:down", "P:up", "P:click"], EventLog.Log);
    }

    [Fact]
    public void Enter_MovingBetweenSiblings_ExitsOldThenEntersNew()
    {
        Target("L", new Vector2(-100f, 0f), new Vector2(100f, 100f));
        Target("R", new Vector2(100f, 0f), new Vector2(100f, 100f));
        _ui.MoveTo(567f, 375f);
        _ui.MoveTo(767f, 375f);
        // Nothing lies under this point, so R is left and no object is entered.
        _ui.MoveTo(10f, 10f);
        Assert.Equal(["L:enter", "L:exit", "R:enter", "R:exit"], EventLog.Log);
    }

    [Fact]
    public void Scroll_WheelOverChild_GoesToNearestScrollHandler()
    {
        var parent = Target("P", Vector2.Zero, new Vector2(200f, 200f));
        UiScene.Add<Image>("Child", parent.Transform, Vector2.Zero, new Vector2(50f, 50f));
        // The wheel input is queued before the move, so both are handled together: P is entered
        // first and then scrolled.
        _ui.Host.Input.AddScroll(new Vector2(0f, -1f));
        _ui.MoveTo(667f, 375f);
        Assert.Equal(["P:enter", "P:scroll"], EventLog.Log);
    }

    [Fact]
    public void Button_Clicked_RaisesOnClick_NotWhenGroupNonInteractable()
    {
        var button = UiScene.Add<Button>("B", _ui.Canvas.Transform, Vector2.Zero, new Vector2(100f, 40f));
        // The image gives the button something the pointer can hit.
        button.SceneObject.AddComponent<Image>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _ui.Press(667f, 375f);
        _ui.Release(667f, 375f);
        Assert.Equal(1, clicks);
        // The group sits on the canvas, above the button, so it also checks that the setting is
        // inherited. The count must stay at 1.
        _ui.Canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        _ui.Press(667f, 375f);
        _ui.Release(667f, 375f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void CanvasGroup_NotBlockingRaycasts_LetsEventsThroughToBelow()
    {
        Target("Below", Vector2.Zero, new Vector2(100f, 100f));
        // Added later at the same place, so it is in front and would receive the events if its
        // group blocked raycasts.
        var above = Target("Above", Vector2.Zero, new Vector2(100f, 100f));
        above.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        _ui.Press(667f, 375f);
        _ui.Release(667f, 375f);
        Assert.Equal(["Below:enter", "Below:down", "Below:up", "Below:click"], EventLog.Log);
    }

    [Fact]
    public void EventTrigger_Entries_CalledForTheirEventType()
    {
        var img = UiScene.Add<Image>("T", _ui.Canvas.Transform, Vector2.Zero, new Vector2(100f, 100f));
        var trigger = img.SceneObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        trigger.Add(EventTriggerType.PointerDown, _ => seen.Add("down"));
        trigger.Add(EventTriggerType.PointerClick, _ => seen.Add("click"));
        _ui.Press(667f, 375f);
        _ui.Release(667f, 375f);
        // The press and release also cause enter and up events, but these have no entry and so add
        // nothing.
        Assert.Equal(["down", "click"], seen);
    }
}
