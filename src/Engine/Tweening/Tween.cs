using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Base of tweens and sequences. A tween plays once made, in the "invokes and tweens" phase of the frame,
/// on scaled time unless <see cref="SetUpdate"/> says unscaled; it is killed (no callbacks) when its target
/// engine object is destroyed. Main thread only.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private Action? _onUpdate;
    private float _elapsed;
    private float _delayLeft;
    private int _lastLoop = -1;

    protected Tween(float duration)
    {
        Duration = Math.Max(0f, duration);
        TweenManager.Add(this);
    }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public Ease Ease { get; protected set; } = Ease.OutQuad;

    public bool IsUnscaled { get; private set; }

    /// <summary>The engine object whose destruction kills the tween.</summary>
    public EngineObject? Target { get; private set; }

    /// <summary>False once completed or killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPlaying => IsActive && !IsPaused;

    public bool IsPaused { get; private set; }

    public bool IsComplete { get; private set; }

    internal bool InSequence { get; set; }

    /// <summary>Seconds of all loops with the delay; infinite for endless loops.</summary>
    internal float TotalSpan => Loops < 0 ? float.PositiveInfinity : Delay + (Duration * Loops);

    /// <summary>A float tween from the getter's value at start to <paramref name="endValue"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(getter, setter, endValue, duration, static (a, b, t) => a + ((b - a) * t));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new(getter, setter, endValue, duration, static (a, b, t) => a + ((b - a) * t));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new(getter, setter, endValue, duration, static (a, b, t) => a + ((b - a) * t));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new(getter, setter, endValue, duration, Color.LerpUnclamped);

    /// <summary>An empty sequence; fill it with Append, Join, Insert.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(EngineObject target, bool complete = false) => TweenManager.KillTarget(target, complete);

    /// <summary>Kills every playing tween.</summary>
    public static void KillAll() => TweenManager.KillAll();

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        _delayLeft = Delay;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever).</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
        return this;
    }

    /// <summary>True: advance on unscaled time, so time scale 0 does not stop it.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        IsUnscaled = unscaled;
        return this;
    }

    public Tween SetTarget(EngineObject? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Called once when the last loop ends; exceptions are logged.</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Called after every advance.</summary>
    public Tween OnUpdate(Action callback)
    {
        _onUpdate += callback;
        return this;
    }

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end and completes first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete && Loops >= 0)
        {
            Complete();
        }

        IsActive = false;
    }

    /// <summary>Jumps to the end and completes (not for endless loops).</summary>
    public void Complete()
    {
        if (!IsActive || Loops < 0)
        {
            return;
        }

        Evaluate(Duration * Loops);
        Finish();
    }

    internal bool TargetGone => Target is { IsDestroyed: true };

    internal void Advance(float dt)
    {
        if (!IsActive || IsPaused)
        {
            return;
        }

        if (TargetGone)
        {
            IsActive = false;
            return;
        }

        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f)
            {
                return;
            }

            dt = -_delayLeft;
            _delayLeft = 0f;
        }

        _elapsed += dt;
        var total = Loops < 0 ? float.PositiveInfinity : Duration * Loops;
        if (_elapsed >= total)
        {
            Evaluate(total);
            Raise(_onUpdate);
            Finish();
            return;
        }

        Evaluate(_elapsed);
        Raise(_onUpdate);
    }

    /// <summary>Places a sequence child at <paramref name="local"/> seconds of its own span (delay included).</summary>
    internal void GotoInSequence(float local, bool fireComplete)
    {
        if (TargetGone)
        {
            return;
        }

        var t = local - Delay;
        if (t < 0f && _lastLoop < 0)
        {
            return;
        }

        var total = Duration * Math.Max(1, Loops);
        Evaluate(Math.Clamp(t, 0f, total));
        if (fireComplete && t >= total && !IsComplete)
        {
            IsComplete = true;
            Raise(_onComplete);
        }
    }

    internal void ResetForLoop()
    {
        IsComplete = false;
        if (_lastLoop >= 0)
        {
            Evaluate(0f);
        }

        _lastLoop = -1;
        ResetStart();
    }

    /// <summary>Sets the animated value for loop-relative progress in [0, 1] (eased inside).</summary>
    protected abstract void Apply(float progress, int loop, bool loopChanged);

    /// <summary>Forgets captured start values so the next apply reads them again.</summary>
    protected virtual void ResetStart()
    {
    }

    protected static void Raise(Action? callback)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    private void Evaluate(float time)
    {
        int loop;
        float fraction;
        if (Duration <= 0f)
        {
            loop = Math.Max(0, Loops - 1);
            fraction = 1f;
        }
        else
        {
            loop = (int)MathF.Floor(time / Duration);
            var local = time - (loop * Duration);
            if (Loops >= 0 && loop >= Loops)
            {
                loop = Loops - 1;
                local = Duration;
            }

            fraction = local / Duration;
        }

        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            fraction = 1f - fraction;
        }

        var changed = loop != _lastLoop;
        _lastLoop = loop;
        Apply(fraction, loop, changed);
    }

    private void Finish()
    {
        IsActive = false;
        if (!IsComplete)
        {
            IsComplete = true;
            Raise(_onComplete);
        }
    }
}
