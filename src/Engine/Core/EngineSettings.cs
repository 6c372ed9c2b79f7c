namespace Engine;

/// <summary>Process-wide engine settings read by the hosts.</summary>
public static class EngineSettings
{
    static EngineSettings() => ProcessState.Register(static () => s_targetFrameRate = -1);

    private static volatile int s_targetFrameRate = -1;

    /// <summary>Frames per second the window host aims at; -1 or 0 means the host's default. Any thread.</summary>
    public static int TargetFrameRate
    {
        get => s_targetFrameRate;
        set => s_targetFrameRate = value;
    }
}
