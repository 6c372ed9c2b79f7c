namespace ZORuvav;

/// <summary>What a stage was asked for with: its type, its scene and whether showing it again loads the scene.</summary>
public class StageLoadParams
{
    public Type? StageType { get; set; }

    public string? SceneName { get; set; }

    public bool BNeedSceneLoad { get; set; }
}
