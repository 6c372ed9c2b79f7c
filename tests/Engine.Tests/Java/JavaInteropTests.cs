/*
 * Checks the engine's Java layer itself: calls without a runtime, wrong result types, thread
 * attachment and proxies that Java calls back. Most tests install the simulator and call through
 * JavaClass; the proxy test needs no runtime and invokes a Listener directly. Attachment belongs
 * to a thread, and the runtime's trace shows when it changes. Dispose removes the simulator and
 * resets Application, since both are static.
 */
using DeviceSim;
using Engine;
using Engine.Java;

namespace Engine.Tests.Java;

[Collection("Engine")]
public sealed class JavaInteropTests : IDisposable
{
    private const string Util = ZORuvavUtilClass.ClassName;

    public void Dispose()
    {
        DeviceSimulator.Uninstall();
        Application.ResetForTests();
    }

    [Fact]
    public void CallStatic_WithoutRuntime_FailsAsWithoutJava()
    {
        DeviceSimulator.Uninstall();

        // With no runtime the constructor already throws, so no call is needed to see the failure.
        var e = Assert.Throws<JavaException>(() => new JavaClass(Util));
        Assert.Contains("no Java virtual machine", e.Message, StringComparison.Ordinal);
        Assert.Throws<JavaException>(() => JavaVM.AttachCurrentThread());
    }

    [Fact]
    public void CallStatic_WrongResultType_ThrowsClassCast()
    {
        DeviceSimulator.Install();
        using var util = new JavaClass(Util);

        // The method yields an int, so asking for an object must fail as a Java cast error and not
        // as a .NET one.
        var e = Assert.Throws<JavaException>(() => util.CallStatic<JavaObject>("GetTotalPssMemory"));
        Assert.Equal("java.lang.ClassCastException", e.JavaClassName);
    }

    [Fact]
    public void WorkerThread_CallsOnlyWhileAttached()
    {
        var sim = DeviceSimulator.Install();
        using var util = new JavaClass(Util);
        var outcome = new List<string>();

        // The same call is made before, during and after attachment. The list needs no lock
        // because the test reads it only after Join.
        var worker = new Thread(() =>
        {
            outcome.Add(Try(() => util.CallStatic<int>("GetTotalPssMemory")));
            JavaVM.AttachCurrentThread();
            outcome.Add(Try(() => util.CallStatic<int>("GetTotalPssMemory")));
            JavaVM.DetachCurrentThread();
            outcome.Add(Try(() => util.CallStatic<int>("GetTotalPssMemory")));
        });
        worker.Start();
        // The time limit turns a hung worker into a failed test.
        Assert.True(worker.Join(TimeSpan.FromSeconds(20)));

        Assert.Equal(["failed: not attached", "ok", "failed: not attached"], outcome);
        Assert.Equal(["attach", "detach"], sim.Runtime.Trace.Where(t => t.Kind is "attach" or "detach").Select(t => t.Kind));
        // The test's own thread can still call: the worker's detach affected only the worker.
        Assert.True(util.CallStatic<int>("GetTotalPssMemory") > 0);
    }

    [Fact]
    public void Proxy_Invoke_RunsMethodOfSameNameAndArity()
    {
        var proxy = new Listener();

        proxy.Invoke("onResult", [3, "ok"]);

        Assert.Equal("3:ok", proxy.Got);
        Assert.Equal("com/example/Listener", proxy.InterfaceName);
        // The name matches but one argument does not fit the two parameters, so no method is
        // found.
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => proxy.Invoke("onResult", [1])).JavaClassName);
    }

    private static string Try(Func<int> call)
    {
        try
        {
            // Only the "not attached" failure becomes text; any other exception goes on to the
            // caller.
            return call() > 0 ? "ok" : "zero";
        }
        catch (JavaException e) when (e.Message.Contains("not attached", StringComparison.Ordinal))
        {
            return "failed: not attached";
        }
    }

    private sealed class Listener() : JavaProxy("com.example.Listener")
    {
        public string? Got { get; private set; }

        /// <summary>
        /// The lower-case name is needed: Invoke finds the method by the exact name Java uses.
        /// </summary>
        public void onResult(int code, string text) => Got = code + ":" + text;
    }
}
