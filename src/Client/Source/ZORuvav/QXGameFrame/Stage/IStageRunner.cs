namespace ZORuvav;

/// <summary>Shows one stage at a time; stage loads are serialised. Main thread only.</summary>
public interface IStageRunner : IService
{
    event EventHandler<CreateStageProgressChangeEventArgs> CreateStageProgressChange;

    event EventHandler<StageChangeEventArgs> StageChange;

    IStage? CurrentStage { get; }

    void ShowStage(Type stageType, string sceneName, bool isloadScene, Action<IStage>? addStageCallBack);

    void ReleaseGameStage();
}
