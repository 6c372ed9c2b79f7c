using System.Globalization;
using Engine;

namespace ZORuvav;

/// <summary>
/// A count-down on a scene object that raises <see cref="EventRaise"/> when its interval has passed, once or
/// repeatedly, in scaled or real time, and removes itself when it stops. Main thread only.
/// </summary>
public class Timer : Component
{
    private bool _bTimerIsActive;
    private float _fTimeInterval;
    private float _fCountDownTime;
    private float _fDeltaTime;
    private bool _bRepeat;
    private bool _isRealTime;
    private float _fLastTime;
    private bool _destroyRequested;
    private EventHandler<QXEventArgs>? _eventRaise;

    /// <summary>Handlers run in the order added.</summary>
    public event EventHandler<QXEventArgs> EventRaise
    {
        add => _eventRaise += value;
        remove => _eventRaise -= value;
    }

    /// <summary>
    /// Adds a running timer of <paramref name="fInterval"/> seconds to <paramref name="target"/>. A null target
    /// writes an error line and answers null.
    /// </summary>
    public static Timer? StartTimer(SceneObject? target, EventHandler<QXEventArgs>? eventHandler, float fInterval, bool repeat, bool _isRealTime)
    {
        if (target is null)
        {
            Diagnostic.Error("timer target cannot be null!!!!!!!!!!!!!!!!!");
            return null;
        }

        var timer = target.AddComponent<Timer>();
        timer._fTimeInterval = fInterval;
        timer._fCountDownTime = fInterval;
        timer._bRepeat = repeat;
        timer._isRealTime = _isRealTime;
        timer._fLastTime = (float)Time.RealtimeSinceStartup;
        if (eventHandler is not null)
        {
            timer.EventRaise += eventHandler;
        }

        timer.StartTimer();
        return timer;
    }

    /// <summary>Marks the timer running.</summary>
    public void StartTimer() => _bTimerIsActive = true;

    /// <summary>Marks the timer stopped; it destroys itself at its next frame step.</summary>
    public void StopTimer() => _bTimerIsActive = false;

    /// <summary>Count-down back to the interval and the scaled time gathered to 0; a real-time timer keeps its reference time.</summary>
    public void ResetTimer()
    {
        _fCountDownTime = _fTimeInterval;
        _fDeltaTime = 0f;
    }

    /// <summary>The length of the count-down, that is the interval, in seconds.</summary>
    public float GetCurrentTime() => _fCountDownTime;

    /// <summary><see cref="GetCurrentTime"/> as "00.00".</summary>
    public string GetCurrentTimeString() => _fCountDownTime.ToString("00.00", CultureInfo.InvariantCulture);

    public bool IsTimerRunning() => _bTimerIsActive;

    /// <summary>Raises <see cref="EventRaise"/> with this component as sender; <paramref name="obj"/> is not passed on.</summary>
    public void DispatchMessage(object? obj) => _eventRaise?.Invoke(this, new QXEventArgs());

    protected override void OnFrame()
    {
        if (!_bTimerIsActive)
        {
            DestroySelf();
            return;
        }

        // Note: the state is settled in finally so that a throwing handler cannot make the timer fire every frame.
        if (_isRealTime)
        {
            var now = (float)Time.RealtimeSinceStartup;
            if (now - _fLastTime > _fCountDownTime)
            {
                _fLastTime = now;
                try
                {
                    DispatchMessage(null);
                }
                finally
                {
                    if (!_bRepeat)
                    {
                        _bTimerIsActive = false;
                    }
                    else
                    {
                        _fCountDownTime = _fTimeInterval;
                        _fDeltaTime = 0f;
                    }
                }
            }
        }
        else
        {
            _fDeltaTime += Time.DeltaTime;
            if (_fDeltaTime >= _fCountDownTime)
            {
                try
                {
                    DispatchMessage(null);
                }
                finally
                {
                    if (_bRepeat)
                    {
                        _fCountDownTime = _fTimeInterval;
                    }
                    else
                    {
                        _bTimerIsActive = false;
                    }

                    _fDeltaTime = 0f;
                }
            }
        }

        if (!_bTimerIsActive)
        {
            DestroySelf();
        }
    }

    // One destruction request per timer, however many paths ask for it in a step.
    private void DestroySelf()
    {
        if (_destroyRequested)
        {
            return;
        }

        _destroyRequested = true;
        Destroy(this);
    }
}
