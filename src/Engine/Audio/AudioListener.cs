namespace Engine;

/// <summary>The ears of the scene. Its static values apply to every sound. Main thread only.</summary>
public sealed class AudioListener : Component
{
    static AudioListener() => ProcessState.Register(Reset);

    private static float s_volume = 1f;

    /// <summary>Master volume, 0..1 (values outside are clamped).</summary>
    public static float Volume
    {
        get => s_volume;
        set => s_volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While true every sound holds its place and is silent; play clocks do not advance.</summary>
    public static bool Pause { get; set; }

    /// <summary>The output sounds go to; null (headless) plays nothing aloud but keeps the play clocks.</summary>
    public static IAudioOutput? Output { get; set; }

    internal static void Reset()
    {
        s_volume = 1f;
        Pause = false;
        Output = null;
    }
}
