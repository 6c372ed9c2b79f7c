using Engine;

namespace ZORuvav;

public partial class SystemManager
{
    /// <summary>
    /// Everyone's way to show a stage: asks the stage runner for it; once the runner has made the stage, the
    /// callback runs and the stage's transform and name go to the script layer. The engine sweeps unreferenced
    /// assets 5 frames after the request.
    /// </summary>
    /// <exception cref="InvalidOperationException">No stage runner is registered (start-up has not finished).</exception>
    public static void showStage(Type stageType, string sceneName, bool needLoadScene, Action<IStage>? addStageCallBack)
    {
        var runner = Services.GetService<IStageRunner>()
            ?? throw new InvalidOperationException("SystemManager showStage: no stage runner is registered");
        runner.ShowStage(stageType, sceneName, needLoadScene, stage =>
        {
            addStageCallBack?.Invoke(stage);
            if (runner.CurrentStage is not null && stage is Component component && component.Exists())
            {
                var bridge = ScriptRuntimeWrapper.instance;
                bridge.SetMainTransform(component.Transform);
                bridge.SetStageName((stage as BaseStage)?.stageName ?? string.Empty);
            }
        });

        if (getInstance() is { } system && system.Exists())
        {
            system.StageShownNotify(stageType);
        }
    }

    /// <inheritdoc cref="showStage(Type, string, bool, Action{IStage})"/>
    public static void showStage<T>(string sceneName, bool needLoadScene)
        where T : IStage => showStage(typeof(T), sceneName, needLoadScene, null);

    /// <summary>The current stage; null without a stage runner or a stage.</summary>
    public IStage? GetStage() => Services.GetService<IStageRunner>()?.CurrentStage;

    /// <summary>The current stage's name when it is a <see cref="BaseStage"/>; else null.</summary>
    public string? GetStageName() => (GetStage() as BaseStage)?.stageName;
}
