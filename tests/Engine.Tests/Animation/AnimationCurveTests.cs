/*
 * Checks AnimationCurve against values worked out by hand: Hermite interpolation between keys,
 * wrapping before the first key and after the last, and the index returned when a key is added.
 */
namespace Engine.Tests.Animation;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(0.25f, 0.15625f)] // Hermite with flat tangents: -2s³ + 3s²
    [InlineData(0.5f, 0.5f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    public void Evaluate_FlatTangents_SmoothStep(float time, float expected)
    {
        // The keys are given in reverse time order, so the curve has to sort them. Times -3 and 7
        // lie outside the keys and take the nearest end value.
        var curve = new AnimationCurve(new Keyframe(1f, 1f), new Keyframe(0f, 0f));
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Theory]
    [InlineData(WrapMode.ClampForever, 10f, 4f)]
    [InlineData(WrapMode.Once, 10f, 4f)]
    [InlineData(WrapMode.Loop, 2.5f, 1f)]
    [InlineData(WrapMode.Loop, 5f, 2f)]
    [InlineData(WrapMode.PingPong, 2.5f, 3f)]
    [InlineData(WrapMode.PingPong, 3.5f, 1f)]
    [InlineData(WrapMode.PingPong, 4.5f, 1f)]
    public void Evaluate_PostWrapModes_HandValues(WrapMode mode, float time, float expected)
    {
        // The line is 2·t over 0 to 2. Loop maps 2.5 to 0.5, giving 1; PingPong runs backwards
        // there, at 1.5, giving 3, and forwards again at 4.5.
        AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 2f, 4f);
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Evaluate_PreWrapLoopAndTangents_HandValues()
    {
        AnimationCurve linear = AnimationCurve.Linear(0f, 0f, 2f, 4f);
        linear.PreWrapMode = WrapMode.Loop;
        // Looping before the first key maps -0.5 to 1.5, hence 3.
        Assert.Equal(3f, linear.Evaluate(-0.5f), 4);

        // Tangents: out 2 at (0,0), in 0 at (1,1): h10·2 + h01 at s = 0.5 gives 0.25 + 0.5.
        var shaped = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        Assert.Equal(0.75f, shaped.Evaluate(0.5f), 5);

        // An infinite out tangent turns the segment into a step, so 1 holds until the next key.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.9f));
    }

    [Fact]
    public void AddKey_OutOfOrderAndDuplicate_SortedAndDuplicateRefused()
    {
        var curve = new AnimationCurve();
        Assert.Equal(0f, curve.Evaluate(1f));
        // AddKey returns the position in time order, so time 0 lands at index 0, ahead of 2. A
        // duplicate time returns -1 and leaves the stored value 3 alone.
        Assert.Equal(0, curve.AddKey(2f, 8f));
        Assert.Equal(0, curve.AddKey(0f, 0f));
        Assert.Equal(1, curve.AddKey(1f, 3f));
        Assert.Equal(-1, curve.AddKey(1f, 9f));
        Assert.Equal([0f, 1f, 2f], curve.Keys.Select(k => k.Time));
        Assert.Equal(3f, curve.Evaluate(1f));
    }
}
