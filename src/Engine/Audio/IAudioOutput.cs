namespace Engine;

/// <summary>
/// Where sounds are heard: the window's audio device. The engine's own play clock decides when a sound
/// starts, loops and ends; an output only follows those calls. Voice ids are unique for the process.
/// Main thread only.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts (or restarts from the beginning) a voice playing <paramref name="clip"/>.</summary>
    void Start(int voiceId, AudioClip clip, float volume, float pitch);

    /// <summary>Stops a voice and frees what it holds; unknown ids are ignored.</summary>
    void Stop(int voiceId);

    /// <summary>Pauses (true) or resumes (false) a voice.</summary>
    void SetPaused(int voiceId, bool paused);

    /// <summary>Changes a voice's volume (0..1, listener volume and mute applied) and pitch.</summary>
    void SetLevel(int voiceId, float volume, float pitch);
}
