/*
 * Checks the simulated phone side of the engine's Java calls: process memory, disk sizes, file
 * sharing, restart, the current activity and the errors for unknown names. A test installs the
 * simulator, opens a JavaClass by name and calls static methods by name, so a call goes from the
 * engine through the simulated runtime to the simulated class. The simulator returned by Install
 * is then read for what it recorded: its Trace, SharedFiles and Launcher. Installation is
 * process-wide, so Dispose takes it out again after each test.
 */
using DeviceSim;
using Engine;
using Engine.Java;

namespace Engine.Tests.DeviceSim;

/// <summary>The simulated device answers the engine's Java calls as the phone's classes do.</summary>
[Collection("Engine")]
public sealed class SimulatedDeviceTests : IDisposable
{
    private const string Util = ZORuvavUtilClass.ClassName;

    public void Dispose()
    {
        // Both calls undo static state, which would otherwise reach the next test: the installed
        // simulator and what a test did to Application, such as the quit request made by a
        // restart.
        DeviceSimulator.Uninstall();
        Application.ResetForTests();
    }

    [Fact]
    public void UtilityClass_MemoryAndDiskFigures_ComeFromProcessAndFileSystem()
    {
        var sim = DeviceSimulator.Install();
        using var util = new JavaClass("com.quorine.zoruvav.utils.ZORuvavUtil");

        int total = util.CallStatic<int>("GetTotalPssMemory");
        int native = util.CallStatic<int>("GetNativePssMemory");
        int other = util.CallStatic<int>("GetOtherPssMemory");
        long free = util.CallStatic<long>("GetAvailableSize", Path.GetTempPath());
        long size = util.CallStatic<long>("GetTotalSize", Path.GetTempPath());

        Assert.True(total > 0);
        // The figures are read in separate calls from a live process, so the test compares them
        // only loosely: the two parts together may not exceed the total read before them.
        Assert.InRange(native + other, 0, total);
        Assert.InRange(free, 1, size);
        // The trace holds one entry for finding the class and one for each of the five static
        // calls, in call order.
        Assert.Equal(["findclass", "static", "static", "static", "static", "static"], sim.Runtime.Trace.Select(t => t.Kind));
    }

    [Fact]
    public void GetAvailableSize_MissingPath_FailsWithJavaException()
    {
        DeviceSimulator.Install();
        using var util = new JavaClass(Util);

        var e = Assert.Throws<JavaException>(() => util.CallStatic<long>("GetAvailableSize", "/no/such/dir/here"));
        Assert.Equal("java.lang.IllegalArgumentException", e.JavaClassName);
    }

    [Fact]
    public void ShareFileAndRestart_AreRecordedAndRestartQuits()
    {
        var sim = DeviceSimulator.Install();
        var launched = new List<(string, IReadOnlyList<string>)>();
        // RestartApplication hands its program and arguments to this delegate, so the launch lands
        // in the list and the test starts no second process.
        sim.Launcher = (program, args) => launched.Add((program, args));
        using var util = new JavaClass(Util);

        util.CallStatic("ShareFile", "/data/logs.zip");
        util.CallStatic("RestartApplication");

        Assert.Equal(["/data/logs.zip"], sim.SharedFiles);
        var (program, _) = Assert.Single(launched);
        // A restart launches the running executable again and also requests a quit, so the old
        // process can make way for the new one.
        Assert.Equal(Environment.ProcessPath, program);
        Assert.True(Application.IsQuitRequested);
    }

    [Fact]
    public void PlayerClass_CurrentActivity_IsTheSimulatorsActivity()
    {
        var sim = DeviceSimulator.Install();
        using var player = new JavaClass(JavaRuntime.PlayerClassName);

        var activity = player.GetStatic<JavaObject>(JavaRuntime.CurrentActivityField);

        // Assert.Same requires the very object the simulator holds, not another wrapper with equal
        // content.
        Assert.Same(sim.Activity, activity);
    }

    [Theory]
    [InlineData("com/nowhere/Missing", "GetTotalPssMemory", "java.lang.ClassNotFoundException")]
    [InlineData(Util, "NoSuchMethod", "java.lang.NoSuchMethodError")]
    public void CallStatic_UnknownClassOrMethod_ThrowsJavaError(string className, string method, string javaError)
    {
        DeviceSimulator.Install();

        var e = Assert.Throws<JavaException>(() =>
        {
            // The class is opened inside the lambda because an unknown class already fails in the
            // constructor, while an unknown method fails only at the call.
            using var type = new JavaClass(className);
            type.CallStatic<int>(method);
        });
        Assert.Equal(javaError, e.JavaClassName);
    }

    [Fact]
    public void ScriptedAnswerAndFailure_OverrideTheClass()
    {
        var sim = DeviceSimulator.Install();
        sim.Runtime.ScriptAnswer(Util, "GetTotalPssMemory", _ => 1234);
        sim.Runtime.ScriptFailure(Util, "GetTotalSize", "java.io.IOException", "disk gone");
        using var util = new JavaClass(Util);

        Assert.Equal(1234, util.CallStatic<int>("GetTotalPssMemory"));
        var e = Assert.Throws<JavaException>(() => util.CallStatic<long>("GetTotalSize", "/"));
        Assert.Equal("java.io.IOException", e.JavaClassName);
        // A scripted failure is traced too, as the Java class name, a colon and the message, on
        // the last entry.
        Assert.Equal("java.io.IOException: disk gone", sim.Runtime.Trace[^1].Failure);
    }
}
