/*
 * Checks when the host finishes local work such as opening bundles, loading assets and sweeping
 * unused ones. A test starts work either from the Starter component, which runs an action inside a
 * frame, or directly between frames, and then steps the host and looks at the request. The
 * constructor writes two bundles to a content fixture: a good one with texts and one whose images
 * cannot be decoded. The host and the content live for one test and are disposed in that order.
 */
using Engine.Hosting;
using Engine.Tests.Bundles;

namespace Engine.Tests.Hosting;

[Collection("Engine")]
public sealed class HeadlessLocalWorkTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ContentFixture _content = new();

    public HeadlessLocalWorkTests()
    {
        // The .png entries hold plain text on purpose, so loading them as textures fails in
        // decoding and logs an error.
        _content.Write("Bundles/a.assetpk/one.txt", "first").Write("Bundles/a.assetpk/two.txt", "second")
            .Write("Bundles/bad.assetpk/one.png", "not a png").Write("Bundles/bad.assetpk/two.png", "not a png")
            .Write("Bundles/bad.assetpk/three.png", "not a png").Build();
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    // Work started inside a frame is left to the host's wait before the next one; work started between
    // frames goes to the workers. Either way its result is there at the next frame's poll, not later.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Step_LoadsStartedInOrBetweenFrames_DoneAtTheNextFrame(bool insideFrame)
    {
        var starter = new SceneObject("starter").AddComponent<Starter>();
        BundleCreateRequest? open = null;
        Start(starter, insideFrame, () => open = Bundle.LoadFromFileAsync(_content.BundlePath("a.assetpk")));
        // When started inside a frame, Start has already run that whole frame, yet the request is
        // still open: the work waits for the next Step.
        Assert.False(open!.IsDone);

        _host.Step();

        Assert.True(open.IsDone);
        // The bundle is read only after the request is done, since reading it earlier completes
        // the load on the spot, as the next test shows.
        var bundle = open.Bundle!;
        BundleAssetRequest? one = null;
        BundleAssetRequest? two = null;
        Start(starter, insideFrame, () =>
        {
            one = bundle.LoadAssetAsync<TextAsset>("one");
            two = bundle.LoadAssetAsync<TextAsset>("two");
        });
        // Two loads are pending at once here, and one Step must finish both.
        Assert.False(one!.IsDone || two!.IsDone);

        _host.Step();

        Assert.True(one.IsDone && two!.IsDone);
        Assert.Equal(["first", "second"], new[] { one.Asset, two.Asset }.Select(a => ((TextAsset)a!).Text));
    }

    [Fact]
    public void Step_LoadLeftToTheHost_ReadEarlyInTheSameFrame_FinishesAtOnce()
    {
        var starter = new SceneObject("starter").AddComponent<Starter>();
        Bundle? bundle = null;
        // Reading Bundle right after the request forces the load inside the frame, before the host
        // gets to its own wait.
        starter.Next = () => bundle = Bundle.LoadFromFileAsync(_content.BundlePath("a.assetpk")).Bundle;

        _host.Step();

        Assert.Equal("first", bundle!.LoadAsset<TextAsset>("one")!.Text);
    }

    // The host runs what a frame left it in the order it was asked, as the workers would take it: what the
    // loads log comes in that order too.
    [Fact]
    public void Step_FailingDecodesStartedInAFrame_LoggedInTheOrderAsked()
    {
        var bundle = Bundle.LoadFromFile(_content.BundlePath("bad.assetpk"))!;
        var starter = new SceneObject("starter").AddComponent<Starter>();
        string[] names = ["one", "two", "three"];
        starter.Next = () => Array.ForEach(names, n => bundle.LoadAssetAsync<Texture2D>(n));
        // The console is static and may already hold entries, so the test remembers the count and
        // looks only at later ones.
        var logged = HeadlessHost.Console.Count;

        // The first frame starts the loads, and the host finishes them before the second.
        _host.RunFrames(2);

        var failed = HeadlessHost.Console.Skip(logged).Select(e => e.Message).Where(m => m.Contains("failed to decode", StringComparison.Ordinal));
        // Sequence equality checks the order as well as the text: one, two, three, as asked.
        Assert.Equal(names.Select(n => "Bundle bad.assetpk: failed to decode Texture2D " + n), failed);
    }

    [Fact]
    public void Step_Sweep_DoneAtTheNextFrame()
    {
        var sweep = Resources.UnloadUnusedAssets();

        _host.Step();

        Assert.True(sweep.IsDone);
    }

    /// <summary>
    /// Runs the action either within a frame, which costs one Step, or straight away with no frame.
    /// Callers must allow for that extra frame.
    /// </summary>
    private void Start(Starter starter, bool insideFrame, Action start)
    {
        if (insideFrame)
        {
            starter.Next = start;
            _host.Step();
        }
        else
        {
            start();
        }
    }

    private sealed class Starter : Component
    {
        public Action? Next { get; set; }

        protected override void OnFrame()
        {
            var next = Next;
            // Cleared before the call, so an action runs in one frame only, and an action that
            // sets Next again has it kept for the following frame.
            Next = null;
            next?.Invoke();
        }
    }
}
