using System.Collections;

namespace ZORuvav;

/// <summary>A loading screen shown over stage changes; the runner waits for it and tells it each step.</summary>
public interface ITransition
{
    bool IsPrepared { get; set; }

    bool Loaded { set; get; }

    bool Enable { set; get; }

    string txtContent { set; get; }

    bool OnlyNeedRealyTime { set; get; }

    /// <summary>Scaled seconds the transition needs to come in.</summary>
    float ShowAnimTime { get; }

    event Action<STAGE_STEP> EventRaise;

    IEnumerator Initialize();

    void Show();

    void Hide();

    void NotifyStageStep(STAGE_STEP step);
}
