/*
 * Runs the native utility calls end to end against the simulated phone, where the other native
 * tests use a fake runtime. The constructor marks the current thread as main and installs the
 * simulator; the tests then read its trace, shared files and restart count. Both the main thread
 * id and the installed device are process-wide, so Dispose clears them for the next test.
 */
using DeviceSim;
using Engine.Java;
using ZORuvav;

namespace Client.Tests.Native;

/// <summary>The utility calls against the simulated phone that <c>--platform android</c> installs.</summary>
[Collection("Diagnostic")]
public sealed class NativeSimulatedDeviceTests : IDisposable
{
    private readonly DeviceSimulator _device;

    public NativeSimulatedDeviceTests()
    {
        QXApplication.ID_MainThread = Environment.CurrentManagedThreadId;
        _device = DeviceSimulator.Install();
        // Drops whatever installing recorded, so the assertions see just the calls a test makes.
        _device.Runtime.ClearTrace();
    }

    [Fact]
    public void Calls_MainAndWorkerThread_ReachSimulatedUtilClass()
    {
        var path = Path.GetTempPath();
        Assert.True(ZORuvav.Native.GetTotalPssMemory() > 0);
        Assert.True(ZORuvav.Native.GetTotalSize(path) >= ZORuvav.Native.GetAvailableSize(path));

        int workerId = 0;
        long total = 0;
        var worker = new Thread(() =>
        {
            workerId = Environment.CurrentManagedThreadId;
            total = ZORuvav.Native.GetTotalSize(path);
        });
        worker.Start();
        worker.Join();

        Assert.True(total > 0);
        // The worker's entries alone, in order: the call must sit between one attach and one
        // detach, with nothing left attached.
        var workerTrace = _device.Runtime.Trace.Where(r => r.ThreadId == workerId).Select(r => (r.Kind, r.Member)).ToArray();
        Assert.Equal(new[] { ("attach", ""), ("static", "GetTotalSize"), ("detach", "") }, workerTrace);
        Assert.DoesNotContain(_device.Runtime.Trace, r => r.ThreadId == QXApplication.ID_MainThread && r.Kind is "attach" or "detach");
    }

    [Fact]
    public void ShareAndRestart_ReachSimulatedDevice()
    {
        var launched = new List<string>();
        // Replaces the launch step with a recorder, so a restart adds to the list and starts no
        // process.
        _device.Launcher = (program, _) => launched.Add(program);

        ZORuvav.Native.SendShareFile("/data/log.zip");
        ZORuvav.Native.RestartApplication();

        Assert.Equal(new[] { "/data/log.zip" }, _device.SharedFiles);
        Assert.Equal(1, _device.RestartCount);
        Assert.Single(launched);
    }

    public void Dispose()
    {
        DeviceSimulator.Uninstall();
        Engine.Application.ClearQuit();
        QXApplication.ID_MainThread = 0;
    }
}
