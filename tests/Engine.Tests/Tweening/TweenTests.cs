/*
 * Runs tweens and sequences on a headless host whose frames last 0.1 seconds, so a frame count
 * stands for a known time. Each test starts a tween, steps the host and reads the value, the
 * callbacks or the state flags; nothing moves between steps.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutCubic)]
    public void Ease_Endpoints_ZeroAndOne(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 4);
    }

    [Fact]
    public void Sequence_LoopingForever_CallbackAtTheEndRunsOncePerLoop()
    {
        int calls = 0;
        var sequence = Tween.Sequence().AppendInterval(1f).AppendCallback(() => calls++);
        sequence.SetLoops(-1);

        // 3.5 seconds: three loops of one second have ended and the fourth is half done, so
        // rounding in the summed time cannot add or drop a call.
        _host.RunFrames(35);

        Assert.True(sequence.IsActive);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Sequence_AppendJoinCallback_InOrderAndEnds()
    {
        var a = 0f;
        var b = 0f;
        var log = new List<string>();
        Tween.Sequence()
            .Append(Tween.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Join(Tween.To(() => b, v => b = v, 2f, 0.5f))
            .AppendCallback(() => log.Add("cb"))
            .AppendInterval(0.2f)
            .OnComplete(() => log.Add("done"));
        _host.RunFrames(3);
        // After 0.3 of 0.5 seconds the linear value is about 0.6; the range allows for one frame's
        // share of 0.2 only in part.
        Assert.InRange(a, 0.5f, 0.7f);
        // 1.3 seconds in all, well past the sequence's 0.7: the joined pair takes 0.5 and the
        // interval 0.2.
        _host.RunFrames(10);
        Assert.Equal(1f, a);
        Assert.Equal(2f, b);
        Assert.Equal(["cb", "done"], log);
    }

    [Fact]
    public void Tween_TargetDestroyed_Killed()
    {
        var t = new SceneObject("t").Transform;
        var tw = t.TweenLocalPosition(new Vector3(10, 0, 0), 1f);
        _host.Step();
        EngineObject.DestroyImmediate(t.SceneObject);
        _host.Step();
        Assert.False(tw.IsActive);
        // Tells a killed tween from one that ran to its end, as both are inactive.
        Assert.False(tw.IsComplete);
    }

    [Fact]
    public void Tween_Unscaled_RunsAtTimeScaleZero()
    {
        var x = 0f;
        Time.TimeScale = 0f;
        // SetUpdate(true) puts the tween on unscaled time; 0.4 seconds then cover its 0.3.
        Tween.To(() => x, v => x = v, 1f, 0.3f).SetUpdate(true);
        _host.RunFrames(4);
        Assert.Equal(1f, x);
    }
}
