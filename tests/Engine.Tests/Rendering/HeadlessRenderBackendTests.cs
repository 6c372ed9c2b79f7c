/*
 * Drives HeadlessRenderBackend through its frame protocol: BeginFrame, any number of Draw calls,
 * then EndFrame, which publishes the result as LastFrame. The tests check that the published frame
 * is independent of the lists it was drawn from and of a newer frame still open, and that calls
 * out of order are refused.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class HeadlessRenderBackendTests
{
    [Fact]
    public void EndFrame_TwoListsDrawnThenReused_LastFrameKeepsBothInOrder()
    {
        var backend = new HeadlessRenderBackend();
        var background = new DrawList();
        var overlay = new DrawList();
        background.Clear(DrawColor.Black);
        overlay.FillRect(new DrawRect(0, 0, 4, 4), DrawColor.White);

        backend.BeginFrame(320, 200);
        backend.Draw(background);
        backend.Draw(overlay);
        backend.EndFrame();
        // Callers reuse their lists for the next frame, so LastFrame must hold its own commands by
        // now.
        background.Reset();
        overlay.Reset();

        Assert.Equal([DrawCommandKind.Clear, DrawCommandKind.SolidQuad], backend.LastFrame.Commands.Select(c => c.Kind));
        Assert.Equal((320, 200, 1L), (backend.LastWidth, backend.LastHeight, backend.FrameCount));
    }

    [Fact]
    public void LastFrame_WhileNextFrameOpen_StillShowsFinishedFrame()
    {
        var backend = new HeadlessRenderBackend();
        var list = new DrawList();
        list.Clear(DrawColor.White);
        backend.BeginFrame(10, 10);
        backend.Draw(list);
        backend.EndFrame();

        // This second frame stays open and empty; a count of 0 below would mean it had already
        // replaced the finished one.
        backend.BeginFrame(10, 10);

        Assert.Equal(1, backend.LastFrame.Count);
    }

    [Fact]
    public void FrameCalls_OutOfOrder_Throw()
    {
        var backend = new HeadlessRenderBackend();

        Assert.Throws<InvalidOperationException>(() => backend.Draw(new DrawList()));
        Assert.Throws<InvalidOperationException>(backend.EndFrame);
        // With a frame open, a second BeginFrame must throw instead of silently dropping the
        // first.
        backend.BeginFrame(1, 1);
        Assert.Throws<InvalidOperationException>(() => backend.BeginFrame(1, 1));
        Assert.Throws<NotSupportedException>(() => backend.Screenshot("x.png"));
    }
}
