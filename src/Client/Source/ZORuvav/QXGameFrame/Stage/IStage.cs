using System.Collections;

namespace ZORuvav;

/// <summary>A screen-level state of the client, shown by the stage runner. Main thread only.</summary>
public interface IStage
{
    bool Stage_Loaded { get; }

    void BindScriptType(string type);

    void Initialize();

    void Enter();

    void Leave();

    IEnumerator LoadStage();

    void setEventEnable(bool enable);

    void Release();

    /// <summary>Scaled seconds after the stage is shown until unused assets are unloaded; negative: never.</summary>
    float UnloadDelay { get; }
}
