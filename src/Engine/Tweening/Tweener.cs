/*
 * Animates a value by reading its start through the getter on the first Apply, then writing an
 * eased blend of start and end through the setter on each Apply.
 */
namespace Engine.Tweening;

/// <summary>A tween of one value reached through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
    where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _start;
    private bool _started;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        EndValue = endValue;
    }

    public T EndValue { get; }

    protected override void Apply(float progress, int loop, bool loopChanged)
    {
        // Reading here rather than in the constructor lets a delayed tween start from the value
        // current when its delay ends.
        if (!_started)
        {
            _start = _getter();
            _started = true;
        }

        var eased = EaseFunctions.Evaluate(Ease, progress);
        _setter(_lerp(_start, EndValue, eased));
    }

    protected override void ResetStart()
    {
    }
}
