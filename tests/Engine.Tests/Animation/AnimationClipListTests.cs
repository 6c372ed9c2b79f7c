/*
 * Builds a small bundle on disk with one template and two clips, loads it through Bundle and
 * checks the Animation component on two copies of that template. The constructor writes and builds
 * the content before the test body runs, and Dispose releases the host first, then the files.
 * HeadlessHost advances 0.25 seconds a frame, so the expected alpha and scale values follow from
 * the number of frames run.
 */
using Engine.Hosting;
using Engine.Tests.Bundles;
using Engine.UI;

namespace Engine.Tests.Animation;

/// <summary>An animation player whose clips are authored in a template, and the UI fade binding.</summary>
[Collection("Engine")]
public sealed class AnimationClipListTests : IDisposable
{
    private const string Fade = """
        { "length": 1, "wrapMode": "Once", "bindings": [
          { "path": "", "component": "CanvasGroup", "property": "m_Alpha", "keys": [ [0, 0, 1, 1], [1, 1, 1, 1] ] } ] }
        """;

    private const string Grow = """
        { "length": 1, "bindings": [ { "path": "Mark", "component": "Transform", "property": "m_LocalScale.x", "keys": [ [0, 1, 1, 1], [1, 2, 1, 1] ] } ] }
        """;

    /// <summary>
    /// The null between the two clip references must be skipped without losing the entry after it:
    /// the test expects a clip count of 2 and still plays Grow.
    /// </summary>
    private const string Logo = """
        { "format": 1, "root": { "name": "Logo", "rect": {},
          "components": [ { "type": "Engine.UI.CanvasGroup" },
            { "type": "Engine.Animation", "fields": { "Clips": [ { "asset": "Fade" }, null, { "asset": "Grow" } ] } } ],
          "children": [ { "name": "Mark", "rect": {} } ] } }
        """;

    private readonly ContentFixture _content = new();
    private readonly HeadlessHost _host = new(0.25);

    public AnimationClipListTests()
    {
        EngineLog.WriteToStandardOutput = false;
        _content
            .Write("Bundles/ui/logo.assetpk/Logo.prefab.json", Logo)
            .Write("Bundles/ui/logo.assetpk/Fade.anim.json", Fade)
            .Write("Bundles/ui/logo.assetpk/Grow.anim.json", Grow)
            .Build();
        EngineLog.ClearCaptured();
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void Play_ClipsAuthoredInATemplate_AddedUnderTheirNamesOnEachCopy()
    {
        var bundle = Bundle.LoadFromFile(_content.BundlePath("ui/logo.assetpk"));
        var template = bundle!.LoadAsset<SceneObject>("Logo");
        Assert.True(template is not null, string.Join("\n", EngineLog.Captured().Select(e => e.Message)));
        var first = SceneObject.Instantiate(template);
        var second = SceneObject.Instantiate(template);
        var anim = first.GetComponent<Engine.Animation>()!;

        Assert.Equal(2, anim.GetClipCount());
        Assert.True(anim.Play("Fade"));
        Assert.Equal(0f, first.GetComponent<CanvasGroup>()!.Alpha);
        // Two frames reach 0.5 s, where the linear fade from 0 to 1 gives 0.5.
        _host.RunFrames(2);
        Assert.Equal(0.5f, first.GetComponent<CanvasGroup>()!.Alpha, 3);

        // A copy lists its own states: playing one leaves the other alone.
        var other = second.GetComponent<Engine.Animation>()!;
        Assert.True(other.Play("Grow"));
        Assert.True(anim.IsPlayingClip("Fade"));
        Assert.False(anim.IsPlayingClip("Grow"));
        _host.RunFrames(2);
        // Grow has run two frames, so x is 1 + 0.5. Fade has now run four and stands at its end
        // value of 1.
        Assert.Equal(1.5f, second.Transform.Find("Mark")!.LocalScale.X, 3);
        Assert.Equal(1f, first.GetComponent<CanvasGroup>()!.Alpha, 3);
    }
}
