namespace ZORuvav;

/// <summary>An aspect-ratio adapter of a value of type T: the 4:3, 16:9 and 2:1 values and the live value.</summary>
public abstract class TypedScreenAdapter<T> : ScreenAdapterBase
{
    public abstract T NormalValue { get; set; }

    public abstract T MiniValue { get; set; }

    public abstract T LargeValue { get; set; }

    public abstract T Value { get; set; }

    public abstract T LerpValue(T min, T max, float t);

    public override void ApplyMiniValue(float t) => Value = LerpValue(MiniValue, NormalValue, t);

    public override void ApplyLargeValue(float t) => Value = LerpValue(NormalValue, LargeValue, t);

    public override void SetValueByDefault()
    {
        var live = Value;
        NormalValue = live;
        MiniValue = live;
        LargeValue = live;
    }
}
