namespace Engine.Tweening;

/// <summary>A timeline of tweens, intervals and callbacks played as one tween.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween? Tween, Action? Callback)> _items = [];
    private float _lastAppendStart;
    private float _lastTime = -1f;
    private int _currentLoop = -1;

    internal Sequence()
        : base(0f)
    {
        Ease = Ease.Linear;
    }

    /// <summary>Adds <paramref name="tween"/> after everything so far.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween, moveEnd: true);

    /// <summary>Adds <paramref name="tween"/> at the start of the last appended item, running alongside it.</summary>
    public Sequence Join(Tween tween) => Insert(_lastAppendStart, tween, moveEnd: false);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atSeconds"/>.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Insert(Math.Max(0f, atSeconds), tween, moveEnd: false);

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _lastAppendStart = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds a callback at the current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _items.Add((Duration, null, callback));
        return this;
    }

    protected override void Apply(float progress, int loop, bool loopChanged)
    {
        if (loop != _currentLoop)
        {
            if (_currentLoop >= 0 && loop > _currentLoop && LoopType == LoopType.Restart)
            {
                // The frame crossed the loop's end: what sits at or near the end of the loop left still happens once.
                FinishLoop();
            }

            if (_currentLoop >= 0)
            {
                for (var i = _items.Count - 1; i >= 0; i--)
                {
                    _items[i].Tween?.ResetForLoop();
                }
            }

            _currentLoop = loop;
            _lastTime = -1f;
        }

        var time = progress * Duration;
        foreach (var (start, tween, callback) in _items)
        {
            if (tween is not null)
            {
                if (time >= start)
                {
                    tween.GotoInSequence(time - start, fireComplete: true);
                }
            }
            else if (callback is not null && start > _lastTime && start <= time)
            {
                Raise(callback);
            }
        }

        _lastTime = time;
    }

    private void FinishLoop()
    {
        foreach (var (start, tween, callback) in _items)
        {
            if (tween is not null)
            {
                tween.GotoInSequence(Duration - start, fireComplete: true);
            }
            else if (callback is not null && start > _lastTime && start <= Duration)
            {
                Raise(callback);
            }
        }
    }

    private Sequence Insert(float at, Tween tween, bool moveEnd)
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.InSequence = true;
        _items.Add((at, tween, null));
        var span = float.IsInfinity(tween.TotalSpan) ? tween.Delay + tween.Duration : tween.TotalSpan;
        if (moveEnd || at + span > Duration)
        {
            Duration = Math.Max(Duration, at + span);
        }

        if (moveEnd)
        {
            _lastAppendStart = at;
        }

        return this;
    }
}
