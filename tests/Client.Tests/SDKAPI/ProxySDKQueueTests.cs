/*
 * Exercises the two halves of ProxySDK's event handling: AddEvent stores a callback under a name
 * and performs the action, while DispatchEvent hands a payload to that callback through a task
 * queue. Nothing runs until ProxySDK.Update drains the queue, so the tests dispatch first, call
 * Update, and only then look at the results. Tasks can also be queued and withdrawn directly, and
 * QueuedTaskCount shows what is left for the next Update.
 */
namespace Client.Tests.SDKAPI;

/// <summary>Callback map and main-thread queue; no platform needed.</summary>
[Collection("SDKAPI")]
public sealed class ProxySDKQueueTests() : SdkFixture(null)
{
    [Fact]
    public void AddEvent_SecondCallback_ReplacesFirst()
    {
        var got = new List<string>();
        Sdk.AddEvent("FACEBOOK_LOGIN", s => got.Add("a:" + s), "", "");
        // Callbacks under one name do not add up: the later one takes the place of the earlier, so
        // "ok" arrives once, as "b:ok".
        Sdk.AddEvent("FACEBOOK_LOGIN", s => got.Add("b:" + s), "", "");

        Sdk.DispatchEvent("FACEBOOK_LOGIN", "ok");
        ProxySDK.Update();

        Assert.Equal(["b:ok"], got);
    }

    [Fact]
    public void AddEvent_NullCallback_KeepsRegisteredOneAndStillActs()
    {
        var got = new List<string>();
        Sdk.AddEvent("NATIVE_BACK", got.Add, "", "");
        // A null callback leaves the map as it is, but the action is still performed, which is why
        // two console lines are expected.
        Sdk.AddEvent("NATIVE_BACK", null, "s", "");

        Sdk.DispatchEvent("NATIVE_BACK", "x");
        ProxySDK.Update();

        Assert.Equal(["x"], got);
        Assert.Equal(2, ConsoleLines("ProxySDK:actionName:NATIVE_BACK").Length);
    }

    [Fact]
    public void AddEvent_NullName_Throws()
    {
        Assert.Throws<ArgumentNullException>(() => Sdk.AddEvent(null!, _ => { }, "", ""));
        Assert.Empty(ConsoleLines("ProxySDK:"));
        // With a callback, the null name fails at registration, before anything is logged. Without
        // one, registration is skipped, so the action line is written before the exception comes.
        Assert.Throws<ArgumentNullException>(() => Sdk.AddEvent(null!, null, "", ""));
        Assert.Single(ConsoleLines("ProxySDK:"));
    }

    [Fact]
    public void DispatchEvent_NoCallback_PayloadLostEvenAfterLaterRegistration()
    {
        var got = new List<string>();
        Sdk.DispatchEvent("GET_CONTACT_LIST", "early");
        // This Update passes before anyone has registered. The payload is dropped and not held
        // back for the callback added next.
        ProxySDK.Update();
        Sdk.AddEvent("GET_CONTACT_LIST", got.Add, "", "");
        ProxySDK.Update();

        Assert.Empty(got);
    }

    [Fact]
    public void RemoveEvent_OneCallback_EntryGoesWithItsLastCallback()
    {
        var got = new List<string>();
        Action<string> callback = got.Add;
        Sdk.AddEvent("X_EVENT", callback, "", "");

        Sdk.RemoveEvent("X_EVENT", callback);
        Sdk.DispatchEvent("X_EVENT", "1");
        ProxySDK.Update();

        Assert.Empty(got);
        Assert.Equal(0, Sdk.QueuedTaskCount);
    }

    [Fact]
    public void Update_TaskThrows_LoggedAndRestOfBatchRuns()
    {
        var ran = new List<string>();
        Sdk.AddTaskInMainThread(() => ran.Add("1"));
        Sdk.AddTaskInMainThread(() =>
        {
            // Queued before the throw, so it also shows that a failing task's own additions
            // survive. Work added during a run waits for the next Update: the first gives 1 and 3
            // with one task left, the second gives "late".
            Sdk.AddTaskInMainThread(() => ran.Add("late"));
            throw new InvalidOperationException("boom");
        });
        Sdk.AddTaskInMainThread(() => ran.Add("3"));

        ProxySDK.Update();

        Assert.Equal(["1", "3"], ran);
        Assert.Contains(Engine.EngineLog.Captured(), e => e.Type == Engine.LogType.Error && e.Message.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(1, Sdk.QueuedTaskCount);

        ProxySDK.Update();

        Assert.Equal(["1", "3", "late"], ran);
        Assert.Equal(0, Sdk.QueuedTaskCount);
    }

    [Fact]
    public void Update_TaskWithdrawnDuringRun_NeitherRunsNorDropsAnother()
    {
        var ran = new List<string>();
        Action third = () => ran.Add("3");
        Action first = () =>
        {
            ran.Add("1");
            // The third task is withdrawn and queued again while its batch is already running. The
            // withdrawal must hold for this batch without shifting task 2 out of it, and the new
            // entry must run exactly once, in the second Update.
            Sdk.RemoveTaskInMainThread(third);
            Sdk.AddTaskInMainThread(third);
        };
        Sdk.AddTaskInMainThread(first);
        Sdk.AddTaskInMainThread(() => ran.Add("2"));
        Sdk.AddTaskInMainThread(third);

        ProxySDK.Update();
        Assert.Equal(["1", "2"], ran);

        ProxySDK.Update();
        Assert.Equal(["1", "2", "3"], ran);
        Assert.Equal(0, Sdk.QueuedTaskCount);
    }

    [Fact]
    public void DispatchEvent_FromOtherThreads_RunOnlyInUpdateOnCallingThread()
    {
        var threads = new List<int>();
        Sdk.AddEvent("NATIVE_NET_STATE_CHANGE", _ => threads.Add(Environment.CurrentManagedThreadId), "", "");
        var reporter = new Thread(() =>
        {
            Sdk.DispatchEvent("NATIVE_NET_STATE_CHANGE", "wifi");
            Sdk.DispatchEvent("NATIVE_NET_STATE_CHANGE", "none");
        });
        reporter.Start();
        Assert.True(reporter.Join(Patience));

        // The reporter thread has ended, yet no callback has run: dispatching only queues. Both
        // payloads then run on the thread that calls Update.
        Assert.Empty(threads);
        ProxySDK.Update();

        Assert.Equal([Environment.CurrentManagedThreadId, Environment.CurrentManagedThreadId], threads);
    }
}
