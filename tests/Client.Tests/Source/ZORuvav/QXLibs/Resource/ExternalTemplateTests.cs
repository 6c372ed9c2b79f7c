/*
 * Drives ExternalTemplate with a real AssetService on a headless host, from placeholder settings
 * to the finished child instance. Every case gets a fresh bundle "tpl.assetpk" holding one text
 * prefab, built and registered as a service by the constructor. Some tests activate a placeholder
 * and run frames until its load ends. The others set loadPriority to -1, so that nothing loads by
 * itself, and hand an object straight to InitInstance to check its naming, placement, layer and
 * order. Services, the asset cache and the system manager are static, so Cleanup resets them after
 * each case.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using ZORuvav;

namespace Client.Tests.Resource;

public sealed class ExternalTemplateTests : ResourceFixture
{
    private const string Box = """{ "format": 1, "root": { "name": "Box", "transform": { "position": [5, 5, 5], "scale": [3, 3, 3] } } }""";

    private readonly HeadlessHost _host = new();
    private readonly AssetService _service;

    public ExternalTemplateTests()
    {
        // StartService needs the host, which exists by now because field initializers run before
        // any constructor body. It also clears the captured log, so the tests see only lines
        // logged after this point.
        _service = StartService(_host, BuildBundlesWithText(("tpl.assetpk", [], [("Box.prefab.json", Box)])));
        Services.AddService<IAssetService>(_service);
    }

    /// <summary>
    /// The three load times: 0 makes the instance on activation, 1 within the following frames, and
    /// -1 only when the instance property is read.
    /// </summary>
    public static TheoryData<int> Priorities => [0, 1, -1];

    [Theory]
    [MemberData(nameof(Priorities))]
    public void LoadPriority_DirectTemplate_MakesTheInstanceAtItsTime(int priority)
    {
        // The test thread runs the frames itself, so it is recorded as the main thread.
        QXApplication.ID_MainThread = Environment.CurrentManagedThreadId;
        var system = new SceneObject("system").AddComponent<QueueOnlySystemManager>();
        var placeholder = Placeholder(t =>
        {
            t.template = new SceneObject("Panel");
            t.loadPriority = priority;
        });

        // No frame has run yet, so only priority 0, served while Placeholder activated the object,
        // has an instance here.
        Assert.Equal(priority == 0, placeholder.GetLoadedInstance() is not null);
        _host.RunFrames(3);
        // GetLoadedInstance only looks and starts nothing, so priority -1 is still empty after
        // three frames.
        Assert.Equal(priority >= 0, placeholder.GetLoadedInstance() is not null);

        // Unlike GetLoadedInstance, this read makes the missing copy for priority -1. For 0 and 1
        // it must return the copy already there, which the child count of 1 below confirms.
        var instance = placeholder.instance;
        Assert.NotNull(instance);
        Assert.Equal("Panel", instance.Name);
        Assert.Same(placeholder.Transform, instance.Transform.Parent);
        Assert.Equal(1, placeholder.Transform.ChildCount);
        GC.KeepAlive(system);
    }

    [Fact]
    public void Instance_ReadAgainWhileTheLoadIsPending_JoinsItAndMakesOneCopy()
    {
        var placeholder = Placeholder(t =>
        {
            // The path has the form bundle|asset, split at the bar.
            t.AssetPathName = "tpl.assetpk|Box";
            t.loadPriority = -1;
        });

        // The first read starts the load and the second falls while it is pending. Both give null,
        // because a bundled template arrives only in a later frame.
        Assert.Null(placeholder.instance);
        Assert.Null(placeholder.instance);
        RunUntil(_host, () => placeholder.GetLoadedInstance() is not null);
        // Two more frames give a wrongly started second load time to show up as a second child.
        _host.RunFrames(2);

        Assert.Equal(1, placeholder.Transform.ChildCount);
        Assert.Equal("Box", placeholder.GetLoadedInstance()!.Name);
        Assert.Same(placeholder.GetLoadedInstance(), placeholder.instance);
    }

    [Fact]
    public void OnDestroyed_AfterTheLoad_ReleasesTheTemplatesHandle()
    {
        var placeholder = Placeholder(t => t.AssetPathName = "tpl.assetpk|Box");
        RunUntil(_host, () => placeholder.GetLoadedInstance() is not null);
        var handle = _service.GetLoadedAsset("tpl.assetpk", "Box")!;
        // One of the two counts belongs to the placeholder. Destroying it must give back exactly
        // that one, which leaves 1 for the other holder.
        Assert.Equal(2, handle.RefCount);

        // Immediate destruction runs the component's clean-up before the next line, with no frame
        // needed.
        EngineObject.DestroyImmediate(placeholder.SceneObject);

        Assert.Equal(1, handle.RefCount);
    }

    /// <summary>
    /// The first path has no bar, so no asset name can be taken from it and a warning is logged.
    /// The second is well formed but names an asset the bundle lacks, which is found out only after
    /// loading and logged as an error.
    /// </summary>
    [Theory]
    [InlineData("tpl.assetpk", LogType.Warning, "weak external prefab load fail! ")]
    [InlineData("tpl.assetpk|Nothing", LogType.Error, " path:tpl.assetpk|Nothing msg:tpl.assetpk")]
    public void LoadRuntimeTemplate_MalformedPathOrNoTemplate_LogsAndMakesNoInstance(string path, LogType type, string line)
    {
        var placeholder = Placeholder(t => t.AssetPathName = path);
        // Loading is also false before a load has begun, so some frames run first. Otherwise the
        // wait below could end at once.
        _host.RunFrames(5);
        RunUntil(_host, () => !_service.Loading);
        _host.Step();

        Assert.Contains(Lines(type), l => l.Contains(line, StringComparison.Ordinal));
        Assert.Null(placeholder.GetLoadedInstance());
        Assert.Equal(0, placeholder.Transform.ChildCount);
    }

    [Fact]
    public void InitInstance_Reset_PutsItAtTheOriginAndStretchesARectangle()
    {
        var template = new SceneObject("Panel(Clone)");
        var rect = template.AddComponent<RectTransform>()!;
        // The start values all differ from the expected ones, so each assertion proves a write.
        // Anchors from (0,0) to (1,1) with zero offsets make the rectangle fill its parent.
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.OffsetMin = new Vector2(3, 4);
        template.Transform.LocalPosition = new Vector3(5, 5, 5);
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        var placeholder = Placeholder(t => t.loadPriority = -1);
        placeholder.Transform.Position = new Vector3(10, 0, 0);

        placeholder.InitInstance(template);

        // With no instanceName set, the "(Clone)" ending is cut from the object's own name.
        Assert.Equal("Panel", template.Name);
        Assert.Same(placeholder.Transform, rect.Parent);
        Assert.Equal(Vector3.One, rect.LocalScale);
        Assert.Equal(Quaternion.Identity, rect.LocalRotation);
        Assert.Equal(Vector2.Zero, rect.AnchorMin);
        Assert.Equal(Vector2.One, rect.AnchorMax);
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        Assert.Equal(Vector2.Zero, rect.OffsetMax);
    }

    [Fact]
    public void InitInstance_Local_TakesThePositionAndScale()
    {
        var template = new SceneObject("Box");
        template.Transform.LocalPosition = new Vector3(5, 5, 5);
        var placeholder = Placeholder(t =>
        {
            t.loadPriority = -1;
            t.attachMode = AttachMode.Local;
            // Local mode uses these as values relative to the placeholder, replacing the
            // template's own (5,5,5). With the placeholder at (10,0,0), the world position becomes
            // (11,2,3).
            t.position = new Vector3(1, 2, 3);
            t.scale = new Vector3(2, 2, 2);
            // A set instanceName wins over the template's name "Box".
            t.instanceName = "Named";
            t.active = false;
        });
        placeholder.Transform.Position = new Vector3(10, 0, 0);

        placeholder.InitInstance(template);

        Assert.Equal("Named", template.Name);
        Assert.False(template.ActiveSelf);
        Assert.Same(placeholder.Transform, template.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), template.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), template.Transform.LocalScale);
        Assert.Equal(new Vector3(11, 2, 3), template.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InitInstance_WorldRectangle_TakesTheRootCanvasOrTopRotationFirst(bool withCanvas)
    {
        var stage = new SceneObject("Stage");
        // Turns about Z add up down the chain: the stage is at 0.5 radians, the canvas at 0.5 +
        // 0.25 = 0.75 and the placeholder at 1.75. Each candidate parent thus has its own world
        // rotation, and the result shows which one was used.
        stage.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        if (withCanvas)
        {
            canvasObject.AddComponent<Canvas>();
        }

        canvasObject.Transform.SetParent(stage.Transform, false);
        canvasObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f);
        var placeholder = Placeholder(t =>
        {
            t.loadPriority = -1;
            t.attachMode = AttachMode.World;
            t.position = new Vector3(1, 2, 3);
        });
        placeholder.Transform.SetParent(canvasObject.Transform, false);
        placeholder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        var instance = new SceneObject("Panel");
        instance.AddComponent<RectTransform>();

        placeholder.InitInstance(instance);

        var expected = withCanvas ? canvasObject.Transform.Rotation : stage.Transform.Rotation;
        // The dot product is the cosine of half the angle between the rotations. Picking the wrong
        // parent, 0.25 radians off, gives about 0.992 and fails.
        Assert.True(Quaternion.Dot(expected, instance.Transform.Rotation) > 0.9999f, "world rotation of the first parent kept");
        Assert.Same(placeholder.Transform, instance.Transform.Parent);
        // Only the rotation comes from the outer parent; position and scale still count from the
        // placeholder.
        Assert.Equal(new Vector3(1, 2, 3), instance.Transform.LocalPosition);
        Assert.Equal(Vector3.One, instance.Transform.LocalScale);
    }

    [Fact]
    public void GetRootCanvas_NestedCanvases_AnswersTheRootOneOrNone()
    {
        var root = new SceneObject("Root", typeof(RectTransform), typeof(Canvas));
        var nested = new SceneObject("Nested", typeof(RectTransform), typeof(Canvas));
        nested.Transform.SetParent(root.Transform, false);
        var placeholder = Placeholder(t => t.loadPriority = -1);
        var loose = Placeholder(t => t.loadPriority = -1);
        placeholder.Transform.SetParent(nested.Transform, false);

        // The nearest canvas is the nested one, so the search must go on to the outermost. With no
        // canvas above, the answer is null.
        Assert.Same(root.GetComponent<Canvas>(), placeholder.GetRootCanvas());
        Assert.Null(loose.GetRootCanvas());
    }

    /// <summary>
    /// Two children exist already, so the new one can take index 0 to 2. Level 0 puts it first and
    /// -1 puts it last, at 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-1, 2)]
    public void InitInstance_HierarchyLevel_SetsTheSiblingIndex(int level, int index)
    {
        var placeholder = Placeholder(t =>
        {
            t.loadPriority = -1;
            t.hierarchyLevel = level;
            t.applyLayer = true;
        });
        placeholder.SceneObject.Layer = 5;
        new SceneObject("a").Transform.SetParent(placeholder.Transform, false);
        new SceneObject("b").Transform.SetParent(placeholder.Transform, false);
        var instance = new SceneObject("Box");
        var inactiveChild = new SceneObject("inner");
        // An inactive child shows that the layer is applied to the whole subtree, not just to
        // active objects.
        inactiveChild.SetActive(false);
        inactiveChild.Transform.SetParent(instance.Transform, false);

        placeholder.InitInstance(instance);

        Assert.Equal(index, instance.Transform.GetSiblingIndex());
        Assert.Equal(5, instance.Layer);
        Assert.Equal(5, inactiveChild.Layer);
    }

    /// <summary>
    /// The base Dispose calls this before its own resets. The host goes last, after the services
    /// that ran on it.
    /// </summary>
    protected override void Cleanup()
    {
        SystemManager.ResetForTests();
        Services.ResetForTests();
        LoadedAssetContainer.assetCache.ClearCache();
        AssetService.ResetForTests();
        _host.Dispose();
    }

    /// <summary>A placeholder whose settings are made before its creation hook runs, as scene data does.</summary>
    private static ExternalTemplate Placeholder(Action<ExternalTemplate> settings)
    {
        var obj = new SceneObject("placeholder");
        // Adding a component to an active object would run its creation hook before the settings
        // are made.
        obj.SetActive(false);
        var placeholder = obj.AddComponent<ExternalTemplate>();
        settings(placeholder);
        // Activation runs the hook, so a priority 0 placeholder with a direct template already has
        // its instance on return.
        obj.SetActive(true);
        return placeholder;
    }

    /// <summary>A system manager that only runs its expensive-task queue.</summary>
    private sealed class QueueOnlySystemManager : SystemManager
    {
        protected override void OnFirstFrame()
        {
        }

        protected override IEnumerator EnterFirstStage()
        {
            // Makes this an iterator that ends at once, so the caller gets an empty sequence and
            // not null.
            yield break;
        }
    }
}
