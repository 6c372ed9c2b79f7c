/*
 * Drives the hand-stepped Coroutine class without an engine. Run advances a routine to its next
 * null, RunUntilIsFinished repeats that to the end, and EnumerableRun wraps the routine as an
 * iterator whose values an engine could wait on. The sample iterators write to a journal, so a
 * test can see how far each step went. The last tests cover the frame and time waits and which
 * wait objects are shared.
 */
using System.Collections;
using ZORuvav;

namespace Client.Tests.Routines;

[Collection("Diagnostic")]
public sealed class CoroutineTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the journal starts empty.
    /// </summary>
    private readonly List<string> _journal = [];

    private IEnumerator NullFiveNull()
    {
        _journal.Add("1");
        yield return null;
        _journal.Add("2");
        yield return 5;
        _journal.Add("3");
        yield return null;
        _journal.Add("4");
    }

    private IEnumerator Outer(object inner)
    {
        _journal.Add("outer start");
        yield return inner;
        _journal.Add("outer end");
    }

    private IEnumerator TwoFrames(string name)
    {
        _journal.Add(name + " 1");
        yield return null;
        _journal.Add(name + " 2");
        yield return null;
        _journal.Add(name + " 3");
    }

    [Fact]
    public void Run_YieldsNullFiveNull_StepsAtNullsAndPassesOverOtherValues()
    {
        // Starting does not step the routine: the first Run below journals just "1".
        var r = Coroutine.StartCoroutine(NullFiveNull())!;

        r.Run();
        Assert.Equal(["1"], _journal);
        Assert.False(r.IsFinished);

        // The yielded 5 is passed over, so this one step journals both "2" and "3" before stopping
        // at the next null.
        r.Run();
        Assert.Equal(["1", "2", "3"], _journal);

        r.Run();
        Assert.Equal(["1", "2", "3", "4"], _journal);
        Assert.True(r.IsFinished);
    }

    [Fact]
    public void Run_NestedCoroutine_RunsInsideTheSameStepAndOuterWaitsForItsEnd()
    {
        // The inner routine starts within the outer one's first step, and its null ends that step
        // for both.
        var r = new Coroutine(Outer(new Coroutine(TwoFrames("inner"))));

        r.Run();
        Assert.Equal(["outer start", "inner 1"], _journal);

        r.RunUntilIsFinished();
        Assert.Equal(["outer start", "inner 1", "inner 2", "inner 3", "outer end"], _journal);
    }

    [Fact]
    public void EnumerableRun_NestedIteratorYieldsTwice_GivesEngineTwoFrameWaitsFirst()
    {
        var steps = new Coroutine(Outer(TwoFrames("inner"))).EnumerableRun();

        // The inner iterator's two nulls come out as two waits. The third MoveNext finishes inner
        // and outer together and returns false, with no extra wait for the outer yield.
        Assert.True(steps.MoveNext());
        Assert.Null(steps.Current);
        Assert.True(steps.MoveNext());
        Assert.Null(steps.Current);
        Assert.DoesNotContain("outer end", _journal);
        Assert.False(steps.MoveNext());
        Assert.Equal("outer end", _journal[^1]);
    }

    [Fact]
    public void EnumerableRun_EngineWaitValue_IsHandedToTheEngine()
    {
        var wait = new Engine.WaitForSecondsRealtime(1);
        var steps = new Coroutine(Yield(wait)).EnumerableRun();

        Assert.True(steps.MoveNext());
        // The same wait object must come out, because the engine and not the coroutine carries out
        // the wait.
        Assert.Same(wait, steps.Current);

        static IEnumerator Yield(object value)
        {
            yield return value;
        }
    }

    [Fact]
    public void Suspended_BothKindsOfStepping_AdvanceNothing()
    {
        var r = new Coroutine(TwoFrames("r")) { IsSuspended = true };

        r.Run();
        var engine = r.EnumerableRun();

        // A suspended routine ends its engine iterator at once although it is not finished, so
        // clearing the flag does not revive that iterator; the test continues with Run.
        Assert.False(engine.MoveNext());
        Assert.Empty(_journal);
        Assert.False(r.IsFinished);

        r.IsSuspended = false;
        r.Run();
        Assert.Equal(["r 1"], _journal);
    }

    [Fact]
    public void StartCoroutine_NullIterator_ReturnsNullAndConstructedOneFinishesAtOnce()
    {
        Assert.Null(Coroutine.StartCoroutine(null));

        // A constructed routine accepts null and needs one Run to become finished, whereas
        // StartCoroutine returns null instead of a routine.
        var r = new Coroutine(null);
        r.Run();

        Assert.True(r.IsFinished);
    }

    [Fact]
    public void Run_IteratorThrows_PassesToCaller()
    {
        var r = new Coroutine(Throwing());

        // The first step stops at the null; the throw comes in the second and reaches the caller
        // directly, leaving LastException unset.
        r.Run();

        Assert.Throws<InvalidOperationException>(r.Run);
        Assert.Null(r.LastException);

        static IEnumerator Throwing()
        {
            yield return null;
            throw new InvalidOperationException("x");
        }
    }

    [Theory]
    [InlineData(0u, 0)]
    [InlineData(3u, 3)]
    public void WaitForNumberOfFrames_Count_YieldsThatManyNulls(uint frames, int expected)
    {
        var e = Coroutine.WaitForNumberOfFrames(frames);
        var n = 0;
        while (e.MoveNext())
        {
            Assert.Null(e.Current);
            n++;
        }

        Assert.Equal(expected, n);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void WaitForSeconds_NotPositive_EndsAtOnce(float seconds)
    {
        // The first MoveNext already returns false, so a zero or negative time costs no frame.
        Assert.False(Coroutine.WaitForSeconds(seconds).MoveNext());
    }

    [Fact]
    public void WaitForUtils_Waits_ScaledSharedAndRealtimeNew()
    {
        // Scaled waits are shared per duration, so equal times give one object and different times
        // do not; realtime waits are new on each call.
        Assert.Same(WaitForUtils.WaitForSecond(0.5f), WaitForUtils.WaitForSecond(0.5f));
        Assert.NotSame(WaitForUtils.WaitForSecond(0.5f), WaitForUtils.WaitForSecond(0.25f));
        Assert.NotSame(WaitForUtils.WaitForSecondsRealtime(0.5f), WaitForUtils.WaitForSecondsRealtime(0.5f));
        Assert.Same(WaitForUtils.WaitFrame, WaitForUtils.WaitFrame);
    }
}
