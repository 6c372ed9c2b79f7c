namespace Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/>. Several may sit on one object. Playback follows the engine's play
/// clock: each frame a playing source advances by the unscaled frame time times <see cref="Pitch"/>
/// (not in the frame it started, and not while paused or while <see cref="AudioListener.Pause"/> holds), so
/// <see cref="IsPlaying"/> turns false once the clip's length has passed, headless as in the window.
/// Disabling the source stops it. Spatial blend is kept but sounds are not placed in space. Main thread only.
/// </summary>
public sealed class AudioSource : Component
{
    private static int s_nextVoice;
    private readonly List<OneShot> _oneShots = [];
    private float _volume = 1f;
    private float _pitch = 1f;
    private double _time;
    private bool _playing;
    private bool _paused;
    private int _startedFrame = -1;
    private int _voice;
    private (float Volume, float Pitch) _sentLevel;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the current playback.</summary>
    public AudioClip? Clip
    {
        get;
        set
        {
            if (!ReferenceEquals(field, value))
            {
                StopMain();
                field = value;
                _time = 0;
            }
        }
    }

    /// <summary>Volume, 0..1 (clamped).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch factor, -3..3 (clamped); 2 plays twice as fast and ends in half the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, -3f, 3f);
    }

    /// <summary>Start again at the end instead of stopping.</summary>
    public bool Loop { get; set; }

    /// <summary>Silent while true; the play clock still runs.</summary>
    public bool Mute { get; set; }

    /// <summary>2D (0) to 3D (1); kept but not used, every sound plays as 2D.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Play position of the clip in seconds (0 when stopped); setting moves the clock (clamped into the clip).</summary>
    public float Time
    {
        get => (float)_time;
        set => _time = Clip is null ? 0 : Math.Clamp(value, 0f, Clip.Length);
    }

    /// <summary>True while the clip plays (false while paused) or a one-shot plays.</summary>
    public bool IsPlaying => (_playing && !_paused) || _oneShots.Count > 0;

    /// <summary>Plays <see cref="Clip"/> from <see cref="Time"/> (0 after a stop; where it was after a pause); restarts from 0 when already playing. Nothing happens without a clip or while the source is inactive.</summary>
    public void Play()
    {
        if (Clip is null || Clip.IsDestroyed || !IsActiveAndEnabled)
        {
            return;
        }

        if (_playing && !_paused)
        {
            _time = 0;
        }

        StartVoice(ref _voice, Clip);
        _playing = true;
        _paused = false;
        _startedFrame = Engine.Time.FrameCount;
    }

    /// <summary>Stops the clip and every one-shot; the position goes back to 0.</summary>
    public void Stop()
    {
        StopMain();
        foreach (OneShot shot in _oneShots)
        {
            AudioListener.Output?.Stop(shot.Voice);
        }

        _oneShots.Clear();
    }

    /// <summary>Holds the clip where it is.</summary>
    public void Pause()
    {
        if (_playing && !_paused)
        {
            _paused = true;
            AudioListener.Output?.SetPaused(_voice, true);
        }
    }

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (_playing && _paused)
        {
            _paused = false;
            AudioListener.Output?.SetPaused(_voice, false);
        }
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled || clip.IsDestroyed)
        {
            return;
        }

        int voice = 0;
        var shot = new OneShot(clip, Math.Clamp(volumeScale, 0f, 1f), Engine.Time.FrameCount);
        StartVoice(ref voice, clip, shot.Scale);
        shot.Voice = voice;
        _oneShots.Add(shot);
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (AudioListener.Pause)
        {
            return;
        }

        double step = Engine.Time.UnscaledDeltaTime * _pitch;
        int frame = Engine.Time.FrameCount;
        if (_playing && !_paused && frame != _startedFrame && Clip is { } clip)
        {
            _time += step;
            double length = clip.Length;
            if (_time >= length || _time < 0)
            {
                if (Loop && length > 0)
                {
                    _time = ((_time % length) + length) % length;
                    StartVoice(ref _voice, clip);
                }
                else
                {
                    StopMain();
                }
            }
        }

        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            OneShot shot = _oneShots[i];
            if (frame == shot.StartedFrame)
            {
                continue;
            }

            shot.Time += step;
            if (shot.Time >= shot.Clip.Length || shot.Time < 0)
            {
                AudioListener.Output?.Stop(shot.Voice);
                _oneShots.RemoveAt(i);
            }
        }

        SyncLevel();
    }

    /// <inheritdoc/>
    protected override void OnDisabled() => Stop();

    private float EffectiveVolume(float scale = 1f) => Mute ? 0f : _volume * scale * AudioListener.Volume;

    private void StartVoice(ref int voice, AudioClip clip, float scale = 1f)
    {
        if (voice != 0)
        {
            AudioListener.Output?.Stop(voice);
        }

        voice = Interlocked.Increment(ref s_nextVoice);
        AudioListener.Output?.Start(voice, clip, EffectiveVolume(scale), _pitch);
        _sentLevel = (EffectiveVolume(), _pitch);
    }

    private void SyncLevel()
    {
        (float, float) level = (EffectiveVolume(), _pitch);
        if (level == _sentLevel || AudioListener.Output is not { } output)
        {
            return;
        }

        _sentLevel = level;
        if (_playing)
        {
            output.SetLevel(_voice, level.Item1, _pitch);
        }

        foreach (OneShot shot in _oneShots)
        {
            output.SetLevel(shot.Voice, EffectiveVolume(shot.Scale), _pitch);
        }
    }

    private void StopMain()
    {
        if (_voice != 0)
        {
            AudioListener.Output?.Stop(_voice);
            _voice = 0;
        }

        _playing = false;
        _paused = false;
        _time = 0;
    }

    private sealed class OneShot(AudioClip clip, float scale, int startedFrame)
    {
        public AudioClip Clip { get; } = clip;

        public float Scale { get; } = scale;

        public int StartedFrame { get; } = startedFrame;

        public double Time { get; set; }

        public int Voice { get; set; }
    }
}
