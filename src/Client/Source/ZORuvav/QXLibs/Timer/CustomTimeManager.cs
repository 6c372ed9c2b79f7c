using System.Collections;
using Engine;

namespace ZORuvav;

/// <summary>
/// The time-scale service: owns the engine's time scale (clamped to 0..3; 0.001 or less counts as paused),
/// pauses and plays at once or by a fade measured in real time, returns to normal speed by itself after
/// <see cref="AutoPlay"/>, and measures the real frame time. Registered under its own type. Main thread only.
/// </summary>
public class CustomTimeManager : ServiceBehaviour
{
    private const float PauseThreshold = 0.001f;

    private bool _isPaused;
    private bool _isFading;
    private bool _willPause;
    private float _scale = 1f;
    private float _fadeToScaleDifference;
    private float _scaleToFade;
    private bool _fadeToScaleIsGreater;
    private float _deltaTime;
    private float _lastTime;
    private readonly float _maxScale = 3f;
    private readonly float _minScale = 0f;
    private Routine? _recoverCoro;

    /// <summary>
    /// The current scale. Writing clamps to 0..3 and passes the clamped value to the engine; a value of
    /// 0.001 or less pauses (the scale reads 0, the engine keeps the clamped value).
    /// </summary>
    public float Scale
    {
        get => _scale;
        set
        {
            _scale = Math.Clamp(value, _minScale, _maxScale);
            Time.TimeScale = _scale;
            _isPaused = _scale <= PauseThreshold;
            if (_isPaused)
            {
                _scale = 0f;
                _willPause = false;
            }
        }
    }

    public bool IsPaused => _isPaused;

    public bool IsFading => _isFading;

    /// <summary>A fade toward a pause is under way.</summary>
    public bool WillPause => _willPause;

    /// <summary>The last real frame time in seconds.</summary>
    public float DeltaTime => _deltaTime;

    /// <summary>Stops time at once for <paramref name="time"/> about 0; otherwise fades to 0 over that many real seconds.</summary>
    public void Pause(float time)
    {
        if (EngineMath.Approximately(time, 0f))
        {
            StopStepper();
            _willPause = false;
            Scale = 0f;
        }
        else
        {
            _willPause = true;
            FadeTo(0f, time);
        }
    }

    /// <summary>Stops a running automatic return; sets <paramref name="scale"/> at once for <paramref name="time"/> about 0, otherwise fades to it.</summary>
    public void Play(float time, float scale)
    {
        StopRecover();
        if (EngineMath.Approximately(time, 0f))
        {
            StopStepper();
            Scale = scale;
        }
        else
        {
            FadeTo(scale, time);
        }
    }

    /// <summary>Plays during a pause fade or while paused; pauses otherwise.</summary>
    public void TogglePause(float time, float playScale)
    {
        StopStepper();
        if (_willPause)
        {
            _willPause = false;
            Play(time, playScale);
        }
        else if (!_isPaused)
        {
            _willPause = true;
            Pause(time);
        }
        else
        {
            Play(time, playScale);
        }
    }

    /// <summary>Replaces a running fade with one to <paramref name="scale"/> over <paramref name="time"/> real seconds.</summary>
    public void FadeTo(float scale, float time)
    {
        StopStepper();
        _scaleToFade = scale;
        _fadeToScaleDifference = scale - _scale;
        _fadeToScaleIsGreater = _fadeToScaleDifference > 0f;
        StartRoutine(nameof(FadeStepper), _fadeToScaleDifference / time);
    }

    /// <summary>Plays at <paramref name="scale"/> and fades back to 1 once <paramref name="time"/> + <paramref name="scaleDuration"/> unscaled seconds have passed.</summary>
    public void AutoPlay(float time, float scale, float scaleDuration)
    {
        Play(time, scale);
        StopRecover();
        _recoverCoro = StartRoutine(Recover(time + scaleDuration));
    }

    /// <summary>Cancels a running fade; the scale stays where it is.</summary>
    public void StopStepper() => StopRoutine(nameof(FadeStepper));

    public override IEnumerator BindService()
    {
        Services.AddService<CustomTimeManager>(this);
        yield break;
    }

    protected override void OnFirstFrame()
    {
        Scale = Time.TimeScale;
        StartRoutine(MeasureFrameTime());
    }

    private IEnumerator MeasureFrameTime()
    {
        while (true)
        {
            var now = (float)Time.RealtimeSinceStartup;
            _deltaTime = now - _lastTime;
            _lastTime = now;
            yield return null;
        }
    }

    // Started by name so that a new fade replaces the running one.
    private IEnumerator FadeStepper(float rate)
    {
        _isFading = true;
        var reached = false;
        while (true)
        {
            if (reached)
            {
                Scale = _scaleToFade;
                _isFading = false;
                _willPause = false;
                yield break;
            }

            Scale = _scale + (rate * _deltaTime);
            reached = _fadeToScaleIsGreater ? _scale >= _scaleToFade : _scale <= _scaleToFade;
            yield return null;
        }
    }

    private IEnumerator Recover(float delay)
    {
        yield return null;
        while (true)
        {
            delay -= Time.UnscaledDeltaTime;
            if (delay < 0f)
            {
                FadeTo(1f, 0.3f);
                yield break;
            }

            yield return null;
        }
    }

    private void StopRecover()
    {
        StopRoutine(_recoverCoro);
        _recoverCoro = null;
    }
}
