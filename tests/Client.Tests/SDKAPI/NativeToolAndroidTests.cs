/*
 * Tests the Android device services from the public SDK calls down to the simulated Java library.
 * Requests enter through AddEvent, getParam, getBool or doAction, and the simulator records the
 * resulting bridge calls with their arguments and thread. Answers reported by the library arrive
 * on its own thread and are queued until ProxySDK.Update hands them to the callbacks. Tests of
 * such answers therefore wait for the library to go idle first and call Update second.
 */
using Engine;
using Engine.Java;

namespace Client.Tests.SDKAPI;

/// <summary>The device services over the simulated proxy library.</summary>
[Collection("SDKAPI")]
public sealed class NativeToolAndroidTests() : SdkFixture(RuntimePlatform.Android)
{
    /// <summary>
    /// Bridges are named here as the simulator records them, without the library's package prefix.
    /// </summary>
    private const string Util = "util.UtilsFunction";
    private const string Tool = "core.NativeTool";

    [Fact]
    public void DispatchEvent_ReportOnLibraryThread_DeliveredAtNextUpdateOnMainThreadInOrder()
    {
        var got = new List<(string Value, int Thread)>();
        Sdk.AddEvent("NATIVE_HALFWAY_LINK", s => got.Add((s, Environment.CurrentManagedThreadId)), "", "");

        Sim.Report(Util, "halfwayLink", "link-1");
        Sim.Report(Util, "halfwayLink", "link-2");
        // Without this wait the empty check below could pass merely because the library thread had
        // not reported yet.
        Assert.True(Sim.WaitIdle(Patience));

        Assert.Empty(got);
        Assert.All(Sim.CallsTo("core.NativeToolListener", "halfwayLink"), c => Assert.Equal(Sim.LibraryThreadId, c.ThreadId));
        ProxySDK.Update();

        int main = Environment.CurrentManagedThreadId;
        // Both the order of the reports and the thread matter: callbacks run on the thread that
        // calls Update, not on the library thread that brought the values.
        Assert.Equal([("link-1", main), ("link-2", main)], got);
    }

    /// <summary>
    /// A report for a name with no callback is dropped and not kept for later. The callback added
    /// afterwards stays empty even after another Update, and no task remains queued.
    /// </summary>
    [Fact]
    public void DispatchEvent_ReportForNameWithoutCallback_NeverDelivered()
    {
        var got = new List<string>();
        Sdk.AddEvent("NATIVE_NET_STATE_CHANGE", null, "", "");

        Sim.Report(Util, "netStateChange", "wifi");
        Assert.True(Sim.WaitIdle(Patience));
        ProxySDK.Update();
        Sdk.AddEvent("NATIVE_NET_STATE_CHANGE", got.Add, "", "");
        ProxySDK.Update();

        Assert.Empty(got);
        Assert.Equal(0, Sdk.QueuedTaskCount);
    }

    /// <summary>
    /// Each of the four registrations asks the bridge whether a listener is set, but only the first
    /// finds none and sets it. The bridge object itself is fetched once and reused.
    /// </summary>
    [Fact]
    public void checkNativeToolListener_RepeatedRegistrations_ListenerSetOncePerBridge()
    {
        Sdk.AddEvent("NATIVE_HALFWAY_LINK", null, "", "");
        Sdk.AddEvent("NATIVE_HALFWAY_LINK", null, "", "");
        Sdk.AddEvent("NATIVE_NET_STATE_CHANGE", null, "", "");
        Sdk.AddEvent("ALERT_NOTIFICATION_PERMISSION", null, "", "");

        Assert.Equal(1, Sim.ListenerSetCount(Util));
        Assert.Equal(4, Sim.CallsTo(Util, "isSetListener").Count);
        Assert.Equal(4, ConsoleLines("ProxySDK:checkNativeToolListener").Length);
        Assert.Single(Sim.CallsTo(Util, "getInstance"));
    }

    /// <summary>
    /// No other event is registered first, so the contact request has to set the listener itself;
    /// otherwise the library would have nobody to report the list to.
    /// </summary>
    [Fact]
    public void getContactList_FreshStart_RegistersListenerAndListArrives()
    {
        Sim.ContactList = "[{\"name\":\"Ann\"}]";
        var got = new List<string>();

        Sdk.AddEvent("GET_CONTACT_LIST", got.Add, "", "");
        Assert.True(Sim.WaitIdle(Patience));
        ProxySDK.Update();

        Assert.Equal(["[{\"name\":\"Ann\"}]"], got);
        Assert.Equal(1, Sim.ListenerSetCount(Util));
    }

    [Theory]
    [InlineData(true, "1")]
    [InlineData(false, "0")]
    public void requestNotificationStatus_AnswersAtNextUpdate(bool enabled, string expected)
    {
        Sim.NotificationsEnabled = enabled;
        var got = new List<string>();

        Sdk.AddEvent("NATIVE_NOTIFICATION_STATUS", got.Add, "", "");
        // The answer is queued like a library report, so a caller never gets its callback from
        // inside AddEvent.
        Assert.Empty(got);
        ProxySDK.Update();

        Assert.Equal([expected], got);
    }

    [Fact]
    public void alertNotificationPermission_DeviceAnswer_ArrivesWithEmptyPayload()
    {
        var got = new List<string>();

        Sdk.AddEvent("ALERT_NOTIFICATION_PERMISSION", got.Add, "", "");
        Assert.True(Sim.WaitIdle(Patience));
        ProxySDK.Update();

        Assert.Equal([string.Empty], got);
        Assert.Single(Sim.CallsTo(Tool, "alertNotificationPermission"));
    }

    /// <summary>
    /// These queries need the current activity. Without one they return their default, and the Java
    /// method is not called at all, as the empty call list shows.
    /// </summary>
    [Theory]
    [InlineData("APP_VERSION", "1.0.0", Util, "getAppVersion")]
    [InlineData("UUID", "", Util, "getUDID")]
    [InlineData("CHECK_APP_INSTALL", "0", Util, "checkPackageExist")]
    public void getParam_NoActivity_DefaultWithoutJavaCall(string query, string expected, string bridge, string method)
    {
        Sim.HasActivity = false;

        Assert.Equal(expected, Sdk.getParam(query, "com.example"));
        Assert.Empty(Sim.CallsTo(bridge, method));
    }

    /// <summary>
    /// The last column tells whether the action still reaches Java without an activity. The first
    /// four need one and are skipped; the last three do not depend on it and run once.
    /// </summary>
    [Theory]
    [InlineData("NATIVE_COPY_TEXT", Util, "copyText", false)]
    [InlineData("NATIVE_OPEN_STORE", Util, "openGooglePlay", false)]
    [InlineData("NATIVE_INAPP_REVIEW", Tool, "inAppReview", false)]
    [InlineData("GO_SET_NOTIFICATION", Tool, "goSetNotification", false)]
    [InlineData("BACK_TO_HOME", Tool, "backToHome", true)]
    [InlineData("RESTART_APP", Tool, "restartApp", true)]
    [InlineData("LOCAL_PUSH", Tool, "localPush", true)]
    public void doAction_NoActivity_ActivityOperationsSkipped(string action, string bridge, string method, bool runs)
    {
        Sim.HasActivity = false;

        Sdk.AddEvent(action, null, "123", "{}");

        Assert.Equal(runs ? 1 : 0, Sim.CallsTo(bridge, method).Count);
        Assert.False(Sdk.getBool("NOTIFICATION_ENABLE", ""));
    }

    /// <summary>
    /// A failed getInstance must not be remembered as the bridge. The exception reaches the caller
    /// and the first text is lost, not replayed; the next call asks for the instance again, hence
    /// two getInstance calls and a single copy holding "code-2".
    /// </summary>
    [Fact]
    public void getInstance_Fails_FailurePassedOnAndRetriedOnNextCall()
    {
        Sim.FailNext(Util, "getInstance");

        Assert.Throws<JavaException>(() => Sdk.AddEvent("NATIVE_COPY_TEXT", null, "code-1", ""));
        Assert.Empty(Sim.CallsTo(Util, "copyText"));

        Sdk.AddEvent("NATIVE_COPY_TEXT", null, "code-2", "");

        Assert.Equal(2, Sim.CallsTo(Util, "getInstance").Count);
        var copy = Assert.Single(Sim.CallsTo(Util, "copyText"));
        Assert.Equal(["activity", "code-2"], copy.Args);
    }

    [Fact]
    public void getParam_FailingAnswer_ReachesCaller()
    {
        Sim.FailNext(Util, "getChannelId");

        // A Java failure is passed on instead of being turned into a default value. FailNext
        // affects one call only, so the same query succeeds right after.
        Assert.Throws<JavaException>(() => Sdk.getParam("CHANNEL_ID", ""));
        Assert.Equal("googleplay", Sdk.getParam("CHANNEL_ID", ""));
    }

    /// <summary>
    /// Covers the conditions under which an action runs. Opening the store and copying text need a
    /// non-empty first argument, and action names are case-sensitive, so "native_copy_text" does
    /// nothing. The last two rows count getInstance, which shows that those actions do not even
    /// fetch the bridge on Android.
    /// </summary>
    [Theory]
    [InlineData("NATIVE_OPEN_STORE", "", "", Util, "openGooglePlay", 0)]
    [InlineData("NATIVE_OPEN_STORE", null, "j", Util, "openGooglePlay", 0)]
    [InlineData("NATIVE_OPEN_STORE", "com.example.game", "", Util, "openGooglePlay", 1)]
    [InlineData("NATIVE_COPY_TEXT", "", "json", Util, "copyText", 0)]
    [InlineData("NATIVE_COPY_TEXT", "text", "", Util, "copyText", 1)]
    [InlineData("native_copy_text", "text", "", Util, "copyText", 0)]
    [InlineData("LOCAL_PUSH", "", "", Tool, "localPush", 1)]
    [InlineData("NATIVE_OPEN_TG", null, null, Tool, "openTG", 1)]
    [InlineData("NATIVE_INAPP_REVIEW", "", "", Tool, "inAppReview", 1)]
    [InlineData("TEST", "", "", Tool, "test", 1)]
    [InlineData("GO_SET_NOTIFICATION", "", "", Tool, "goSetNotification", 1)]
    [InlineData("BACK_TO_HOME", "", "", Tool, "backToHome", 1)]
    [InlineData("CHECK_NETWORK", "", "", Tool, "showNetworkActivity", 1)]
    [InlineData("RESTART_APP", "1", "1", Tool, "restartApp", 1)]
    [InlineData("NATIVE_BACK", "", "", Tool, "back", 1)]
    [InlineData("GET_CONTACT_LIST", "", "", Tool, "getContactList", 1)]
    [InlineData("NATIVE_OPEN_STORE_MESSENGER", "", "", Util, "openGooglePlay", 1)]
    [InlineData("NATIVE_HALFWAY_LINK", "", "", Util, "isSetListener", 1)]
    [InlineData("NATIVE_VIBRATE", "100", "", Tool, "getInstance", 0)]
    [InlineData("ALERT_ATT_PERMISSION", "", "", Tool, "getInstance", 0)]
    public void doAction_ConditionTable_RunsOnlyWhenConditionHolds(string action, string? str, string? json, string bridge, string method, int calls)
    {
        Sdk.SDKAction.doAction(action, str, json);

        Assert.Equal(calls, Sim.CallsTo(bridge, method).Count);
    }

    /// <summary>
    /// A null action stands for the page that this test opens by calling NativeTool directly rather
    /// than through an event.
    /// </summary>
    [Theory]
    [InlineData("NATIVE_OPEN_STORE_MESSENGER", "com.facebook.orca")]
    [InlineData(null, "com.facebook.katana")]
    public void openStore_FacebookPages_OpenTheirPackages(string? action, string package)
    {
        if (action is null)
        {
            NativeTool.getInstance.openStoreFB();
        }
        else
        {
            Sdk.AddEvent(action, null, "", "");
        }

        Assert.Equal(["activity", package], Assert.Single(Sim.CallsTo(Util, "openGooglePlay")).Args);
    }

    [Fact]
    public void getBool_CheckInstallFb_AsksForTheAndroidPackage()
    {
        // Only one of the two packages is installed, so the false answer for the messenger shows
        // that each query looks for its own package.
        Sim.InstallPackage("com.facebook.katana");

        Assert.True(Sdk.getBool("CHECK_INSTALL_FB", ""));
        Assert.False(Sdk.getBool("CHECK_INSTALL_MESSENGER", ""));
        Assert.Equal("1", Sdk.getParam("CHECK_APP_INSTALL", "com.facebook.katana"));
        Assert.Equal(1, NativeTool.getInstance.getAttStatus());
    }
}
