/*
 * Checks TaskQueue, which runs posted jobs by priority, lowest number first, and in posting order
 * within one priority. ExecuteOneTask takes a single job, while OnLateFrame goes on taking jobs
 * until its time budget is spent. Clock and target frame rate come from static EngineSeams, so the
 * constructor puts the clock under the test's control and Dispose resets the seams.
 */
using Engine;
using ZORuvav;

namespace Client.Tests.Threading;

[Collection("Diagnostic")]
public sealed class TaskQueueTests : IDisposable
{
    /// <summary>
    /// The clock the queue reads, in seconds; it moves only when a test or one of its jobs changes
    /// it.
    /// </summary>
    private double _now;

    public TaskQueueTests()
    {
        EngineSeams.Reset();
        EngineSeams.RealtimeSinceStartup = () => _now;
    }

    public void Dispose() => EngineSeams.Reset();

    [Fact]
    public void PostTask_MixedPriorities_RunsMostUrgentFirstThenPostingOrder()
    {
        var queue = new TaskQueue();
        var owner = new Owner();
        var order = new List<string>();
        queue.PostTask(owner, "a", () => order.Add("100-first"), 100);
        queue.PostTask(owner, "b", () => order.Add("0"), 0);
        queue.PostTask(owner, "c", () => order.Add("100-second"), 100);
        queue.PostTask(owner, "d", () => order.Add("200"), 200);

        while (queue.Count > 0)
        {
            queue.ExecuteOneTask();
        }

        Assert.Equal(new[] { "0", "100-first", "100-second", "200" }, order);
    }

    [Fact]
    public void ExecuteOneTask_OwnerDestroyedOrAbsent_DropsJobUnrun()
    {
        var queue = new TaskQueue();
        var destroyed = new Owner();
        destroyed.Destroy();
        var ran = 0;
        queue.PostTask(destroyed, "gone", () => ran++, 0);
        queue.PostTask(null, "none", () => ran++, 0);

        // Each call takes one job off the queue even though neither is run.
        queue.ExecuteOneTask();
        queue.ExecuteOneTask();

        Assert.Equal(0, ran);
        Assert.Equal(0, queue.Count);
    }

    /// <summary>
    /// The budget is 0.8 of a frame, counted from the end of the previous step. At 30 frames per
    /// second that is 26.7 ms: from 1.005 jobs start at 5, 8, 11, 14, 17, 20, 23 and 26 ms, which
    /// makes 8. At 1.030 the budget is already gone, yet one job runs. Rates of 0, -1 and 120 give
    /// the same result as 60, whose budget is 13.3 ms.
    /// </summary>
    [Theory]
    [InlineData(30, 1.030, 1)]
    [InlineData(30, 1.020, 3)]
    [InlineData(30, 1.005, 8)]
    [InlineData(60, 1.005, 3)]
    [InlineData(0, 1.005, 3)]
    [InlineData(-1, 1.005, 3)]
    [InlineData(120, 1.005, 3)]
    public void OnLateFrame_BudgetOfPointEightFrame_RunsJobsWhileWithinBudget(int targetFrameRate, double stepTime, int expectedRuns)
    {
        // Each job takes 3 ms; the previous step ended at 1.0 s.
        EngineSeams.TargetFrameRate = () => targetFrameRate;
        var queue = new TaskQueue();
        _now = 1.0;
        // This step has no jobs; it only sets the end time from which the next budget is counted.
        queue.OnLateFrame();
        var owner = new Owner();
        var runs = 0;
        for (var i = 0; i < 10; i++)
        {
            queue.PostTask(owner, "job", () =>
            {
                runs++;
                _now += 0.003;
            }, TaskQueue.PRIORITY_NORMAL);
        }

        _now = stepTime;
        queue.OnLateFrame();

        Assert.Equal(expectedRuns, runs);
        // The recorded time is the one at which the step began, before the jobs moved the clock.
        Assert.Equal((float)stepTime, queue.CurrUpdateTime);
    }

    [Fact]
    public void OnLateFrame_ThrowingJob_EndsStepAndRestWait()
    {
        var queue = new TaskQueue();
        var owner = new Owner();
        var ran = 0;
        queue.PostTask(owner, "later", () => ran++, 100);
        // Priority 0 puts this job ahead of the one posted earlier. It has left the queue when it
        // throws, so the second step runs the remaining job and does not throw again.
        queue.PostTask(owner, "throws", () => throw new InvalidOperationException("boom"), 0);

        Assert.Throws<InvalidOperationException>(queue.OnLateFrame);
        Assert.Equal(0, ran);
        queue.OnLateFrame();
        Assert.Equal(1, ran);
    }

    private sealed class Owner : EngineObject
    {
        public void Destroy() => MarkDestroyed();
    }
}
