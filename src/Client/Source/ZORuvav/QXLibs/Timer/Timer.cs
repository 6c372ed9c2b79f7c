using System.Globalization;
using Engine;

namespace ZORuvav;

/// <summary>
/// A count-down on a scene object that raises <see cref="EventRaise"/> when its interval has passed, once or
/// repeatedly, in scaled or real time, and removes itself when it stops. Main thread only.
/// </summary>
public class Timer : Component
{
    private bool bTimerIsActive;
    private float fTimeInterval;
    private float fCountDownTime;
    private float fDeltaTime;
    private bool bRepeat;
    private bool isRealTime;
    private float fLastTime;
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
    public static Timer? StartTimer(SceneObject? target, EventHandler<QXEventArgs>? eventHandler, float fInterval, bool repeat, bool isRealTime)
    {
        if (target is null)
        {
            Diagnostic.Error("timer target cannot be null!!!!!!!!!!!!!!!!!");
            return null;
        }

        var timer = target.AddComponent<Timer>();
        timer.fTimeInterval = fInterval;
        timer.fCountDownTime = fInterval;
        timer.bRepeat = repeat;
        timer.isRealTime = isRealTime;
        timer.fLastTime = (float)Time.RealtimeSinceStartup;
        if (eventHandler is not null)
        {
            timer.EventRaise += eventHandler;
        }

        timer.StartTimer();
        return timer;
    }

    /// <summary>Marks the timer running.</summary>
    public void StartTimer() => bTimerIsActive = true;

    /// <summary>Marks the timer stopped; it destroys itself at its next frame step.</summary>
    public void StopTimer() => bTimerIsActive = false;

    /// <summary>Count-down back to the interval and the scaled time gathered to 0; a real-time timer keeps its reference time.</summary>
    public void ResetTimer()
    {
        fCountDownTime = fTimeInterval;
        fDeltaTime = 0f;
    }

    /// <summary>The length of the count-down, that is the interval, in seconds.</summary>
    public float GetCurrentTime() => fCountDownTime;

    /// <summary><see cref="GetCurrentTime"/> as "00.00".</summary>
    public string GetCurrentTimeString() => fCountDownTime.ToString("00.00", CultureInfo.InvariantCulture);

    public bool IsTimerRunning() => bTimerIsActive;

    /// <summary>Raises <see cref="EventRaise"/> with this component as sender; <paramref name="obj"/> is not passed on.</summary>
    public void DispatchMessage(object? obj) => _eventRaise?.Invoke(this, new QXEventArgs());

    protected override void OnFrame()
    {
        if (!bTimerIsActive)
        {
            DestroySelf();
            return;
        }

        // Note: the state is settled in finally so that a throwing handler cannot make the timer fire every frame.
        if (isRealTime)
        {
            var now = (float)Time.RealtimeSinceStartup;
            if (now - fLastTime > fCountDownTime)
            {
                fLastTime = now;
                try
                {
                    DispatchMessage(null);
                }
                finally
                {
                    if (!bRepeat)
                    {
                        bTimerIsActive = false;
                    }
                    else
                    {
                        fCountDownTime = fTimeInterval;
                        fDeltaTime = 0f;
                    }
                }
            }
        }
        else
        {
            fDeltaTime += Time.DeltaTime;
            if (fDeltaTime >= fCountDownTime)
            {
                try
                {
                    DispatchMessage(null);
                }
                finally
                {
                    if (bRepeat)
                    {
                        fCountDownTime = fTimeInterval;
                    }
                    else
                    {
                        bTimerIsActive = false;
                    }

                    fDeltaTime = 0f;
                }
            }
        }

        if (!bTimerIsActive)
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
