/*
 * Checks that each utility call reaches the right Java method with the right arguments, and that a
 * thread is attached to Java only when it needs to be. A fake runtime registered in the
 * constructor records calls and attachments. The theories share one table of calls and run them
 * either directly on the main thread or through OnWorker, which reports the result, the exception
 * and the attachment state. The runtime registration and the main thread id are static, so Dispose
 * undoes both.
 */
using Engine.Java;
using ZORuvav;

namespace Client.Tests.Native;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which the static runtime and thread id
/// depend on.
/// </summary>
[Collection("Diagnostic")]
public sealed class NativeTests : IDisposable
{
    private readonly FakeUtilRuntime _runtime = new();

    public NativeTests()
    {
        // Makes the test's own thread count as the main one; a thread made by OnWorker has another
        // id and so takes the attaching path.
        QXApplication.ID_MainThread = Environment.CurrentManagedThreadId;
        JavaRuntime.Register(_runtime);
    }

    /// <summary>
    /// Each row holds the C# method, the Java method, its arguments and the answer. The two names
    /// differ for SendShareFile, which calls ShareFile. The sizes exceed the int range, so a result
    /// cut to 32 bits would fail. Paths must match those in Invoke.
    /// </summary>
    public static TheoryData<string, string, object?[], object?> Calls => new()
    {
        { nameof(ZORuvav.Native.GetTotalPssMemory), "GetTotalPssMemory", [], 111 },
        { nameof(ZORuvav.Native.GetOtherPssMemory), "GetOtherPssMemory", [], 222 },
        { nameof(ZORuvav.Native.GetNativePssMemory), "GetNativePssMemory", [], 333 },
        { nameof(ZORuvav.Native.GetAvailableSize), "GetAvailableSize", ["/data/x"], 4_000_000_000_000L },
        { nameof(ZORuvav.Native.GetTotalSize), "GetTotalSize", ["/data/x"], 5_000_000_000_000L },
        { nameof(ZORuvav.Native.RestartApplication), "RestartApplication", [], null },
        { nameof(ZORuvav.Native.SendShareFile), "ShareFile", ["/data/log.zip"], null },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Call_MainThread_ReachesUtilClassWithoutAttaching(string operation, string javaMethod, object?[] args, object? expected)
    {
        var result = Invoke(operation);

        Assert.Equal(expected, result);
        var call = Assert.Single(_runtime.Calls);
        Assert.Equal((FakeUtilRuntime.UtilClass, javaMethod, Environment.CurrentManagedThreadId), (call.Class, call.Method, call.ThreadId));
        Assert.Equal(args, call.Args);
        Assert.Empty(_runtime.Attachments);
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void Call_WorkerThread_AttachesForTheCallAndDetachesAfter(string operation, string javaMethod, object?[] args, object? expected)
    {
        var (result, error, workerId, attachedAfter) = OnWorker(() => Invoke(operation));

        Assert.Null(error);
        Assert.Equal(expected, result);
        var call = Assert.Single(_runtime.Calls);
        Assert.Equal((javaMethod, workerId, true), (call.Method, call.ThreadId, call.Attached));
        Assert.Equal(args, call.Args);
        // One attach followed by one detach, both on the worker: a missing detach or a second
        // attach changes this list.
        Assert.Equal(new[] { (workerId, true), (workerId, false) }, _runtime.Attachments);
        Assert.False(attachedAfter);
    }

    [Fact]
    public void Call_WorkerThreadJavaFails_DetachesAndPassesExceptionOn()
    {
        _runtime.FailingMethod = "ShareFile";

        // The detach has to happen even when the Java call throws, and the exception must still
        // arrive with its Java class name.
        var (_, error, workerId, attachedAfter) = OnWorker(() => Invoke(nameof(ZORuvav.Native.SendShareFile)));

        var java = Assert.IsType<JavaException>(error);
        Assert.Equal("java.lang.IllegalStateException", java.JavaClassName);
        Assert.Equal(new[] { (workerId, true), (workerId, false) }, _runtime.Attachments);
        Assert.False(attachedAfter);
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void Call_NoJavaOnDesktop_ThrowsJavaExceptionOnAnyThread(string operation, string javaMethod, object?[] args, object? expected)
    {
        // The table's other columns do not matter here; the discard marks them as used.
        _ = (javaMethod, args, expected);
        JavaRuntime.Unregister();

        Assert.Throws<JavaException>(() => Invoke(operation));
        var (_, error, _, attachedAfter) = OnWorker(() => Invoke(operation));
        Assert.IsType<JavaException>(error);
        Assert.False(attachedAfter);
    }

    [Fact]
    public void JNICall_CallbackThrowsOffMainThread_DetachesAndRethrows()
    {
        // Throws from the callback itself, not from Java, so the detach cannot depend on the
        // exception being a JavaException.
        var (_, error, workerId, attachedAfter) = OnWorker(() => ZORuvav.Native.JNICall<int>(() => throw new InvalidOperationException("boom")));

        Assert.IsType<InvalidOperationException>(error);
        Assert.Equal(new[] { (workerId, true), (workerId, false) }, _runtime.Attachments);
        Assert.False(attachedAfter);
    }

    public void Dispose()
    {
        JavaRuntime.Unregister();
        QXApplication.ID_MainThread = 0;
    }

    /// <summary>
    /// Maps a row's method name to a real call. A new row in Calls needs an arm here, or the call
    /// ends in ArgumentOutOfRangeException.
    /// </summary>
    private static object? Invoke(string operation) => operation switch
    {
        nameof(ZORuvav.Native.GetTotalPssMemory) => ZORuvav.Native.GetTotalPssMemory(),
        nameof(ZORuvav.Native.GetOtherPssMemory) => ZORuvav.Native.GetOtherPssMemory(),
        nameof(ZORuvav.Native.GetNativePssMemory) => ZORuvav.Native.GetNativePssMemory(),
        nameof(ZORuvav.Native.GetAvailableSize) => ZORuvav.Native.GetAvailableSize("/data/x"),
        nameof(ZORuvav.Native.GetTotalSize) => ZORuvav.Native.GetTotalSize("/data/x"),
        nameof(ZORuvav.Native.RestartApplication) => Void(ZORuvav.Native.RestartApplication),
        nameof(ZORuvav.Native.SendShareFile) => Void(() => ZORuvav.Native.SendShareFile("/data/log.zip")),
        _ => throw new ArgumentOutOfRangeException(nameof(operation)),
    };

    /// <summary>
    /// Lets void calls share the table by giving null, the answer their rows expect.
    /// </summary>
    private static object? Void(Action action)
    {
        action();
        return null;
    }

    /// <summary>
    /// Runs the work on a new thread and hands back what happened there. The exception is caught
    /// because one that escapes a raw thread would end the test process; the caller asserts on it
    /// instead.
    /// </summary>
    private static (object? Result, Exception? Error, int WorkerId, bool AttachedAfter) OnWorker(Func<object?> work)
    {
        object? result = null;
        Exception? error = null;
        var workerId = 0;
        // Starts as true, so a worker that never reaches its last statement fails the callers'
        // check for false.
        var attachedAfter = true;
        var worker = new Thread(() =>
        {
            workerId = Environment.CurrentManagedThreadId;
            try
            {
                result = work();
            }
#pragma warning disable CA1031 // The test inspects whatever the call threw.
            catch (Exception e)
#pragma warning restore CA1031
            {
                error = e;
            }

            attachedAfter = JavaVM.IsCurrentThreadAttached;
        });
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)), "worker did not finish");
        return (result, error, workerId, attachedAfter);
    }
}
