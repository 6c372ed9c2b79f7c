using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays the engine's voices on the Raylib audio device: each clip is converted once to 16-bit PCM and
/// loaded as a sound, each voice is an alias of it so one clip can sound several times at once. The
/// engine's play clock decides starts, loops and ends; a voice always starts at the clip's beginning.
/// Needs an open audio device; main thread only.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = [];
    private readonly Dictionary<int, Sound> _voices = [];

    public unsafe void Start(int voiceId, AudioClip clip, float volume, float pitch)
    {
        Stop(voiceId);
        ForgetDestroyedClips();
        if (!_sounds.TryGetValue(clip, out Sound sound))
        {
            ReadOnlySpan<float> samples = clip.Samples.Span;
            var pcm = new short[samples.Length];
            for (int i = 0; i < samples.Length; i++)
            {
                pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            }

            fixed (short* data = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.SampleCount,
                    SampleRate = (uint)clip.Frequency,
                    SampleSize = 16,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                sound = RL.LoadSoundFromWave(wave);
            }

            _sounds[clip] = sound;
        }

        Sound voice = RL.LoadSoundAlias(sound);
        _voices[voiceId] = voice;
        RL.SetSoundVolume(voice, volume);
        RL.SetSoundPitch(voice, Math.Max(0.01f, Math.Abs(pitch)));
        RL.PlaySound(voice);
    }

    public void Stop(int voiceId)
    {
        if (_voices.Remove(voiceId, out Sound voice))
        {
            RL.StopSound(voice);
            RL.UnloadSoundAlias(voice);
        }
    }

    public void SetPaused(int voiceId, bool paused)
    {
        if (_voices.TryGetValue(voiceId, out Sound voice))
        {
            if (paused)
            {
                RL.PauseSound(voice);
            }
            else
            {
                RL.ResumeSound(voice);
            }
        }
    }

    public void SetLevel(int voiceId, float volume, float pitch)
    {
        if (_voices.TryGetValue(voiceId, out Sound voice))
        {
            RL.SetSoundVolume(voice, volume);
            RL.SetSoundPitch(voice, Math.Max(0.01f, Math.Abs(pitch)));
        }
    }

    private void ForgetDestroyedClips()
    {
        foreach (AudioClip gone in _sounds.Keys.Where(static c => c.IsDestroyed).ToArray())
        {
            // Aliases share the sound's samples, so sounds are unloaded only while no voice plays.
            if (_voices.Count == 0)
            {
                RL.UnloadSound(_sounds[gone]);
                _sounds.Remove(gone);
            }
        }
    }

    public void Dispose()
    {
        foreach (int id in _voices.Keys.ToArray())
        {
            Stop(id);
        }

        foreach (Sound sound in _sounds.Values)
        {
            RL.UnloadSound(sound);
        }

        _sounds.Clear();
    }
}
