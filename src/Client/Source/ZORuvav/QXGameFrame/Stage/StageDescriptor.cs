namespace ZORuvav;

/// <summary>A stage's scene id and name, for the script layer.</summary>
public class StageDescriptor
{
    public int SceneId { get; set; }

    public string? SceneName { get; set; }
}
