namespace ZORuvav;

/// <summary>Argument of the runner's stage-change event.</summary>
public class StageChangeEventArgs : QXEventArgs
{
    public BaseStage? GameStage { get; set; }
}
