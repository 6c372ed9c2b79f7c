/*
 * Checks how long HttpRequestService.WaitForRetryDelay holds a coroutine, in scaled engine time on
 * a host stepped by hand. Wrap yields the delay and then runs a callback; Measure uses that
 * callback to read off the elapsed seconds, while the pause test drives the frames itself.
 */
using System.Collections;
using Engine;
using ZORuvav;

namespace Client.Tests.Network;

[Collection(SerialEngineCollection.Name)]
public sealed class RetryDelayTests : HostFixture
{
    [Theory]
    [InlineData(1, 0.2f)]
    [InlineData(2, 0.1f)]
    [InlineData(3, 0.05f)]
    [InlineData(7, 0.05f)]
    public void WaitForRetryDelay_Reachable_WaitsByRetriesLeft(int retryTimes, float seconds)
    {
        float elapsed = Measure(retryTimes);

        // The wait can only end on a frame step, so up to one step beyond the nominal delay is
        // accepted; 1e-4 covers float rounding.
        Assert.InRange(elapsed, seconds - 1e-4f, seconds + (float)Host.StepSeconds + 1e-4f);
        Assert.Empty(Warnings("NotReachable"));
    }

    [Fact]
    public void WaitForRetryDelay_NotReachable_WaitsOneSecondAndLogsBoth()
    {
        Application.InternetReachability = NetworkReachability.NotReachable;

        float elapsed = Measure(2);

        Assert.InRange(elapsed, 1f - 1e-4f, 1f + (2 * (float)Host.StepSeconds));
        Assert.Single(Warnings("[HttpRequest Network NotReachable] retryTimes:2"));
        // The shorter text matches both warnings, the one carrying retryTimes:2 included, hence 2
        // here and 1 above.
        Assert.Equal(2, Warnings("[HttpRequest Network NotReachable]").Count);
    }

    [Fact]
    public void WaitForRetryDelay_GamePaused_DoesNotAdvance()
    {
        bool done = false;
        Behaviour.StartRoutine(Wrap(HttpRequestService.WaitForRetryDelay(1), () => done = true));
        Time.TimeScale = 0f;
        // At scale 0 even 100 frames add no scaled time.
        Host.RunFrames(100);
        Assert.False(done);

        Time.TimeScale = 1f;
        Host.RunFrames(25);
        Assert.True(done);
    }

    private float Measure(int retryTimes)
    {
        float start = Time.ScaledTime;
        float? end = null;
        Behaviour.StartRoutine(Wrap(HttpRequestService.WaitForRetryDelay(retryTimes), () => end = Time.ScaledTime));
        Assert.True(Host.RunUntil(() => end is not null, 1000));
        return end!.Value - start;
    }

    private static IEnumerator Wrap(IEnumerator inner, Action done)
    {
        yield return inner;
        done();
    }
}
