/*
 * Checks what a frame of the headless host contains and what a new host does to objects of the one
 * before. The first class builds a camera and a demo canvas and reads the recorded draw commands;
 * the second runs two hosts in turn.
 */
using Engine.Hosting;
using Engine.Rendering;
using UiSnapshot;

namespace Engine.Tests.Hosting;

public sealed class FrameDrawingTests
{
    [Fact]
    public void Step_CanvasInScene_DrawsItIntoTheFrameAfterTheCameras()
    {
        using var content = new Engine.Tests.UI.DemoContent();
        using var host = new HeadlessHost();
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.SceneObject.Tag = "MainCamera";
        UiDemoScene.Build();

        host.RunFrames(2);

        var kinds = host.Backend.LastFrame.Commands.Select(c => c.Kind).ToList();
        int clear = kinds.IndexOf(DrawCommandKind.Clear);
        // IndexOf gives -1 when nothing clears; Skip(0) below would then search the whole frame
        // and prove nothing about order.
        Assert.True(clear >= 0, "the camera clears the frame");
        Assert.Contains(DrawCommandKind.TexturedQuad, kinds.Skip(clear + 1));
    }
}

public sealed class EngineRestartTests
{
    [Fact]
    public void NewLoop_ObjectsOfEarlierEngine_CountAsDestroyed()
    {
        SceneObject kept;
        using (new HeadlessHost())
        {
            kept = new SceneObject("kept");
            // This mark carries an object over scene loads only; it does not carry it into the
            // next host.
            SceneObject.KeepAcrossSceneLoads(kept);
        }

        using var host = new HeadlessHost();

        Assert.False(kept.Exists());
        Assert.False(kept.Transform.Exists());
        Assert.Null(SceneObject.Find("kept"));
    }
}
