/*
 * Tests the simulator itself, since the other Android tests are only as strict as it is. Calls go
 * through JavaClass and JavaObject as the adapters' calls do, and mistakes must surface as the
 * Java exceptions a device would raise. The last test replaces the fixture's simulator with one
 * that has another runtime behind it, to show which classes are passed on.
 */
using DeviceSim.ProxyLibrary;
using Engine;
using Engine.Java;

namespace Client.Tests.SDKAPI;

/// <summary>The simulated library holds the adapters to the exact names and argument counts.</summary>
[Collection("SDKAPI")]
public sealed class ProxyLibrarySimulatorTests() : SdkFixture(RuntimePlatform.Android)
{
    /// <summary>
    /// Each row names an existing bridge but calls it with an unsuitable argument count. For
    /// example, copyText gets one argument, while the adapters pass two, the activity and the text.
    /// </summary>
    [Theory]
    [InlineData("com.plenta.proxysdkandroidlibrary.util.UtilsFunction", "copyText", 1)]
    [InlineData("com.plenta.proxysdkandroidlibrary.core.NativeTool", "restartApp", 0)]
    [InlineData("com.plenta.proxysdkandroidlibrary.iab.InAppBillingBridge", "makePurchase", 1)]
    [InlineData("com.plenta.proxysdkandroidlibrary.adjust.AdjustBridge", "getAdvertisingId", 0)]
    public void Call_WrongNameOrArgumentCount_NoSuchMethod(string className, string method, int argCount)
    {
        using var cls = new JavaClass(className);
        var bridge = cls.CallStatic<JavaObject>("getInstance")!;

        // The array is spread as the call's arguments, so its length sets how many nulls are
        // passed.
        var e = Assert.Throws<JavaException>(() => bridge.Call(method, new object?[argCount]));

        Assert.Equal("java.lang.NoSuchMethodError", e.JavaClassName);
    }

    [Fact]
    public void setListener_WrongInterface_ClassCastAndNothingRegistered()
    {
        using var cls = new JavaClass("com.plenta.proxysdkandroidlibrary.facebook.FacebookBridge");
        var bridge = cls.CallStatic<JavaObject>("getInstance")!;

        var e = Assert.Throws<JavaException>(() => bridge.Call("setFacebookListener", new SDKAndroidListener()));

        Assert.Equal("java.lang.ClassCastException", e.JavaClassName);
        // The refused listener must not count as set, or a later registration check would skip the
        // proper one.
        Assert.False(bridge.Call<bool>("isSetFacebookListener"));
    }

    [Fact]
    public void Report_BeforeAnyListener_DroppedOnLibraryThread()
    {
        Sim.Report("iab.InAppBillingBridge", "purchaseCompleteCallback", "{}");

        Assert.True(Sim.WaitIdle(Patience));
        // Single also proves that nothing else was recorded: with no listener set, the report ends
        // as one "(dropped)" entry.
        var dropped = Assert.Single(Sim.Calls);
        Assert.Equal("iab.PurchaseListener (dropped)", dropped.Bridge);
        Assert.Equal(Sim.LibraryThreadId, dropped.ThreadId);
    }

    [Fact]
    public void Install_UnknownClass_AskedOfNextRuntime()
    {
        // The fixture's simulator is removed first so that the new one has only UnknownOnly behind
        // it.
        Sim.Dispose();
        using var outer = ProxyLibrarySimulator.Install(new UnknownOnly());

        var e = Assert.Throws<JavaException>(() => new JavaClass("com.example.Other"));

        Assert.Equal("next runtime", e.Message);
        using var player = new JavaClass(AndroidPlayer.ClassName);
        // The player class is known to the simulator, so it answers with its own activity; had it
        // asked the next runtime, the call would have thrown.
        Assert.Same(outer.Activity, player.GetStatic<JavaObject>(AndroidPlayer.CurrentActivityField));
    }

    /// <summary>
    /// Throws the same recognizable message from each lookup and call, so a test can tell that a
    /// request got past the simulator.
    /// </summary>
    private sealed class UnknownOnly : IJavaRuntime
    {
        public void FindClass(string className) => throw new JavaException("next runtime");

        public object? CallStatic(string className, string method, object?[] args) => throw new JavaException("next runtime");

        public object? GetStatic(string className, string field) => throw new JavaException("next runtime");

        public object NewObject(string className, object?[] args) => throw new JavaException("next runtime");

        public object? Call(JavaObject target, string method, object?[] args) => throw new JavaException("next runtime");

        public object? Get(JavaObject target, string field) => throw new JavaException("next runtime");

        public void ThreadAttachmentChanged(int managedThreadId, bool attached)
        {
        }
    }
}
