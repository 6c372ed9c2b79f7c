using Bundler;
using Client.Tests.App;
using DevServer;
using Engine;
using ZORuvav;

namespace Client.Tests.Stage;

/// <summary>
/// A started script system manager (asset service, scene loader, stage runner...) over the packaged content of
/// the repository, with a stand-in "Main" that records what the stage changes hand to the script layer.
/// </summary>
public abstract class StageFixture : AppFixture
{
    protected StageFixture()
    {
        new ContentBuilder(Path.Combine(RepoPaths.FindRepoRoot()!, "content"), Application.DataPath).Build();
        StageMain.Calls.Clear();

        // The application component would record the main thread; expensive tasks are posted from it.
        QXApplication.ID_MainThread = Environment.CurrentManagedThreadId;
        var root = new SceneObject("System");
        SceneObject.KeepAcrossSceneLoads(root);
        System = root.AddComponent<ScriptGameSystem>();
        Assert.True(RunUntilStarted(() => System.initialized), "start-up did not finish");
        ScriptRuntimeWrapper.instance.SetMainType(typeof(StageMain));
        EngineLog.ClearCaptured();
    }

    protected ScriptGameSystem System { get; }

    protected static StageRunner Runner => (StageRunner)Services.GetService<IStageRunner>()!;

    /// <summary>Frames until the runner is idle with a stage named <paramref name="name"/> current.</summary>
    protected void RunUntilShown(string name) =>
        Assert.True(RunUntilStarted(() => !Runner.IsLoading && System.GetStageName() == name), "stage " + name + " was not shown");

    /// <summary>Every live root named "[Stage]..." in the loaded scenes.</summary>
    protected static List<SceneObject> StageRoots() =>
        [.. SceneObject.FindObjectsOfType<Transform>().Where(t => t.Parent is null && t.SceneObject.Name.StartsWith("[Stage]", StringComparison.Ordinal)).Select(t => t.SceneObject)];

    protected static string[] Warnings => [.. EngineLog.Captured().Where(e => e.Type == LogType.Warning).Select(e => e.Message)];
}

/// <summary>Stands in for the script layer's entry type: records the stage hand-over calls.</summary>
public static class StageMain
{
    public static List<string> Calls { get; } = [];

    public static void SetMainTransform(Transform transform) => Calls.Add("SetMainTransform(" + transform?.SceneObject.Name + ")");

    public static void SetStageName(string name) => Calls.Add("SetStageName(" + name + ")");
}
