namespace ZORuvav;

/// <summary>Argument of the runner's stage-progress event.</summary>
public class CreateStageProgressChangeEventArgs : QXEventArgs
{
    public float Progress { get; set; }

    public IStage? State { get; set; }
}
