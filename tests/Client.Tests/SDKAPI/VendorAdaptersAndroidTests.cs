/*
 * Runs the vendor actions and queries of ProxySDK against a simulated Java library and checks
 * which calls reach it. Outward, AddEvent or a query leads to a tool that fetches its Java bridge
 * object, installs a listener where the action needs one, and makes the call. Inward, Sim.Report
 * raises a listener method on the library's thread, and the result waits in the queue until
 * ProxySDK.Update delivers it. Tests of reports therefore go in a fixed order: register, report,
 * WaitIdle, Update, assert.
 */
using DeviceSim.ProxyLibrary;
using Engine;
using Engine.Java;

namespace Client.Tests.SDKAPI;

/// <summary>The vendor adapters over the simulated proxy library.</summary>
[Collection("SDKAPI")]
public sealed class VendorAdaptersAndroidTests() : SdkFixture(RuntimePlatform.Android)
{
    /// <summary>
    /// Bridge names in the form the simulator records them. They must match its trace exactly,
    /// since CallsTo looks calls up by this text.
    /// </summary>
    private const string Facebook = "facebook.FacebookBridge";
    private const string Firebase = "firebase.FirebaseBridge";
    private const string Billing = "iab.InAppBillingBridge";
    private const string AppLovin = "applovin.ApplovinBridge";
    private const string J = "{\"link\":\"https://example.org\"}";

    // The Java calls an action makes, apart from fetching the objects and the listener pair.
    private string[] OperationCalls() => Sim.Calls
        .Where(c => c.Method != "getInstance" && c.Method != JavaRuntime.CurrentActivityField && !c.Method.StartsWith("isSet", StringComparison.Ordinal) && !c.Method.StartsWith("set", StringComparison.Ordinal) || c.Method == "setPushNotification" || c.Method == "setSuperProperties")
        .Select(c => c.ToString())
        .ToArray();

    /// <summary>
    /// One row per action, where a null expectation means that no Java call may be made.
    /// OperationCalls drops methods starting with "set" or "isSet" as listener traffic and lets
    /// only setPushNotification and setSuperProperties through, so a new operation with such a name
    /// has to be exempted there before its row can pass. The rows also fix which text is used:
    /// TA_IDENTIFY sends the json argument and ignores str. Missing text is judged per action:
    /// FACEBOOK_TRACK without a name makes no call, but FIREBASE_TRACT_EVENT passes on two empty
    /// strings.
    /// </summary>
    [Theory]
    [InlineData("FACEBOOK_LOGIN", "", "", "facebook.FacebookBridge.login(activity)")]
    [InlineData("FACEBOOK_SHARE", "", J, "facebook.FacebookBridge.share(activity, " + J + ")")]
    [InlineData("FACEBOOK_LOGOUT", "", "", "facebook.FacebookBridge.logout()")]
    [InlineData("MESSAGER_SHARE", "", "m", "facebook.FacebookBridge.shareByMessenger(activity, m)")]
    [InlineData("SYSTEM_SHARE", "", "s", "facebook.FacebookBridge.shareBySystem(activity, s)")]
    [InlineData("PHONE_SHARE", "", "p", "facebook.FacebookBridge.phoneShare(activity, p)")]
    [InlineData("FACEBOOK_GET_REQUESTID", "", "", "facebook.FacebookBridge.getRequestId(activity)")]
    [InlineData("FACEBOOK_TRACK", "purchaseEvent", "{}", "facebook.FacebookBridge.track(purchaseEvent, {})")]
    [InlineData("ADJUST_GET_ADVERTISINGID", "", "", "adjust.AdjustBridge.getAdjustId()")]
    [InlineData("ADJUST_TRACK_EVENT", "tok1", "", "adjust.AdjustBridge.trackEvent(tok1)")]
    [InlineData("ADJUST_TRACK_PURCHASE_EVENT", "", J, "adjust.AdjustBridge.trackEvent(" + J + ")")]
    [InlineData("ADJUST_SET_PUSH_NOTIFICATION", "push", "", "adjust.AdjustBridge.setPushNotification(push, activity)")]
    [InlineData("TA_USERSET", "", "{\"a\":1}", "ta.TaBridge.userSet({\"a\":1})")]
    [InlineData("TA_USERSETONCE", "", "{}", "ta.TaBridge.userSetOnce({})")]
    [InlineData("TA_TRACK", "ev", "{}", "ta.TaBridge.track(ev, {})")]
    [InlineData("TA_SET_SUPERPROPERTIES", "", "{}", "ta.TaBridge.setSuperProperties({})")]
    [InlineData("TA_IDENTIFY", "ignored", "id-7", "ta.TaBridge.identify(id-7)")]
    [InlineData("TA_LOGIN", "acc", "", "ta.TaBridge.login(acc)")]
    [InlineData("TA_CALIBRATE_TIME", "1700000000", "", "ta.TaBridge.calibrateTime(1700000000)")]
    [InlineData("AIHELP_UPDATE_LANGUAGE", "de", "", "aihelp.AIHelpBridge.updateLanguage(de)")]
    [InlineData("AIHELP_UPDATE_USERINFO", "", "{}", "aihelp.AIHelpBridge.updateUserInfo({})")]
    [InlineData("AIHELP_SHOW_CONVERSATION", "", "{}", "aihelp.AIHelpBridge.showConversation({})")]
    [InlineData("AIHELP_MSG_COUNT", "", "", "aihelp.AIHelpBridge.msgCount(activity)")]
    [InlineData("FIREBASE_REGISTER", "", "", "firebase.FirebaseBridge.register()")]
    [InlineData("FIREBASE_LOAD_REMOTE_CONFIG", "", "", "firebase.FirebaseBridge.loadRemoteConfig(activity)")]
    [InlineData("FIREBASE_TRACT_EVENT", "", "", "firebase.FirebaseBridge.logEvent(, )")]
    [InlineData("FIRBASE_GOOGLE_LOGIN", "", "", "firebase.FirebaseBridge.googleLogin(activity)")]
    [InlineData("TRADPLUS_CONFIRMUWAD", "scene1", "", "tradplus.TradPlusBridge.confirmUWSAd(scene1)")]
    [InlineData("TRADPLUS_CREATE_AND_LOAD_AD", "", "{}", "tradplus.TradPlusBridge.createAndLoadRewardedAd(activity, {})")]
    [InlineData("TRADPLUS_SHOWAD", "scene1", "", "tradplus.TradPlusBridge.showAd(activity, scene1)")]
    [InlineData("PURCHASE_INIT", "", "", "iab.InAppBillingBridge.initialize(activity)")]
    [InlineData("PURCHASE_CONSUME", "sku1", "", "iab.InAppBillingBridge.consume(sku1)")]
    [InlineData("PURCHASE_LOAD_INAPP_PRODUCT", "sku1", "", "iab.InAppBillingBridge.loadInappProduct(sku1)")]
    [InlineData("PURCHASE_LOAD_SUB_PRODUCT", "sub1", "", "iab.InAppBillingBridge.loadSubsProduct(sub1)")]
    [InlineData("PURCHASE_MAKEPURCHASE", "sku1", "extra", "iab.InAppBillingBridge.makePurchase(sku1, extra)")]
    [InlineData("PURCHASE_QUERY_AND_DELIVERY", "", "", "iab.InAppBillingBridge.queryAndDelivery()")]
    [InlineData("APPLOVIN_LOADAD", "", "", null)]
    [InlineData("APPLOVIN_SHOWAD", "sceneX", "", "applovin.ApplovinBridge.showAd(activity)")]
    [InlineData("APPLOVIN_REWARD", "", "", null)]
    [InlineData("APPLOVIN_READY_CALLBACK", "", "", null)]
    [InlineData("APPLOVIN_SHOWINTERSTITIALAD", "sceneX", "", "applovin.ApplovinBridge.showInterstitialAd(activity)")]
    [InlineData("SINGULAR_CUSTOM_USER_ID", "u1", "", null)]
    [InlineData("SINGULAR_EVENT", "ev", "{}", null)]
    [InlineData("SINGULAR_REVENUE", "ev", "{}", null)]
    [InlineData("APPLE_LOGIN", "", "", null)]
    [InlineData("FACEBOOK_TRACK", "", "{}", null)]
    [InlineData("FACEBOOK_SHARE", "str only", "", null)]
    [InlineData("TA_TRACK", "ev", "", null)]
    public void doAction_VendorRow_MakesItsJavaCall(string action, string str, string json, string? expected)
    {
        Sdk.AddEvent(action, null, str, json);

        // Compares the whole list, so an additional or repeated operation fails the row just as a
        // missing one does.
        Assert.Equal(expected is null ? [] : [expected], OperationCalls());
    }

    [Fact]
    public void share_Twice_ListenerSetOnceAndSharedTwice()
    {
        Sdk.AddEvent("FACEBOOK_SHARE", null, "", J);
        Sdk.AddEvent("FACEBOOK_SHARE", null, "", J);

        // The listener check runs before each share, but only the first finds it missing and
        // installs it. The single getInstance call shows that the bridge object is kept between
        // actions.
        Assert.Equal(2, Sim.CallsTo(Facebook, "isSetFacebookListener").Count);
        Assert.Equal(1, Sim.ListenerSetCount(Facebook));
        Assert.Equal(2, Sim.CallsTo(Facebook, "share").Count);
        Assert.All(Sim.CallsTo(Facebook, "share"), c => Assert.Equal(["activity", J], c.Args));
        Assert.Single(Sim.CallsTo(Facebook, "getInstance"));
    }

    [Fact]
    public void NoActivity_ShareRegistersOnly_LoginPassesNull_TrackAndLogoutNeverRegister()
    {
        Sim.HasActivity = false;

        // Neither tracking nor logging out asks whether a listener is set, so these two go first,
        // while the trace for that check must still be empty.
        Sdk.AddEvent("FACEBOOK_TRACK", null, "purchaseEvent", "{}");
        Sdk.AddEvent("FACEBOOK_LOGOUT", null, "", "");
        Assert.Empty(Sim.CallsTo(Facebook, "isSetFacebookListener"));

        // Sharing installs the listener before it looks at the activity. Without an activity it
        // stops there, leaving one registration and no share call.
        Sdk.AddEvent("FACEBOOK_SHARE", null, "", J);
        Assert.Equal(1, Sim.ListenerSetCount(Facebook));
        Assert.Empty(Sim.CallsTo(Facebook, "share"));

        // Login has no such stop: the missing activity is passed to Java as a null argument.
        Sdk.AddEvent("FACEBOOK_LOGIN", null, "", "");
        Assert.Equal([(string?)null], Assert.Single(Sim.CallsTo(Facebook, "login")).Args);
    }

    [Fact]
    public void Activity_MissingFirst_FetchedOnceItExists()
    {
        // Three requests are made, but the first has no activity and never reaches getRequestId,
        // which leaves two calls. The activity field is also read twice: the null of the first
        // attempt is not kept, the value found by the second is, and the third reuses it.
        Sim.HasActivity = false;
        Sdk.AddEvent("FACEBOOK_GET_REQUESTID", null, "", "");
        Sim.HasActivity = true;
        Sdk.AddEvent("FACEBOOK_GET_REQUESTID", null, "", "");
        Sdk.AddEvent("FACEBOOK_GET_REQUESTID", null, "", "");

        Assert.Equal(2, Sim.CallsTo(Facebook, "getRequestId").Count);
        Assert.Equal(2, Sim.CallsTo(AndroidPlayer.ClassName, JavaRuntime.CurrentActivityField).Count);
    }

    [Fact]
    public void register_ReportOnLibraryThread_ArrivesNextUpdateOnMainThread()
    {
        var got = new List<(string Value, int Thread)>();
        // AddEvent does two things here: it stores the callback and, by performing the action,
        // installs the Firebase listener that the report below needs.
        Sdk.AddEvent("FIREBASE_REGISTER", s => got.Add((s, Environment.CurrentManagedThreadId)), "", "");

        Sim.Report(Firebase, "registerCallback", "tok");
        // WaitIdle must come before the check for emptiness. Otherwise the list could be empty
        // merely because the library thread had not yet delivered the report.
        Assert.True(Sim.WaitIdle(Patience));
        Assert.Empty(got);
        ProxySDK.Update();

        Assert.Equal([("tok", Environment.CurrentManagedThreadId)], got);
        // The listener method itself ran on the library's thread, so the change of thread happens
        // in the queue and not in the simulator.
        Assert.Equal(Sim.LibraryThreadId, Assert.Single(Sim.CallsTo("firebase.FirebaseListener", "registerCallback")).ThreadId);
    }

    /// <summary>
    /// Event and registering action are separate columns because one listener serves several
    /// results: after FACEBOOK_LOGIN has installed it, share and request-id reports arrive too. Two
    /// listener methods can also end in one event, as purchaseCompleteCallback and
    /// patchDeliveryCallback do for PURCHASE_MAKEPURCHASE.
    /// </summary>
    [Theory]
    [InlineData("facebook.FacebookBridge", "FACEBOOK_LOGIN", "FACEBOOK_LOGIN", "loginCallback")]
    [InlineData("facebook.FacebookBridge", "FACEBOOK_SHARE", "FACEBOOK_LOGIN", "shareCallback")]
    [InlineData("facebook.FacebookBridge", "FACEBOOK_GET_REQUESTID", "FACEBOOK_LOGIN", "getRequestIdCallback")]
    [InlineData("aihelp.AIHelpBridge", "AIHELP_MSG_COUNT", "AIHELP_MSG_COUNT", "msgCount")]
    [InlineData("firebase.FirebaseBridge", "FIREBASE_LOAD_REMOTE_CONFIG", "FIREBASE_REGISTER", "remoteConfigCallback")]
    [InlineData("firebase.FirebaseBridge", "FIRBASE_GOOGLE_LOGIN", "FIREBASE_REGISTER", "googleLoginCallback")]
    [InlineData("adjust.AdjustBridge", "ADJUST_GET_ADVERTISINGID", "ADJUST_GET_ADVERTISINGID", "getAdjustIdCallback")]
    [InlineData("applovin.ApplovinBridge", "APPLOVIN_REWARD", "APPLOVIN_REWARD", "applovinRewardCallback")]
    [InlineData("iab.InAppBillingBridge", "PURCHASE_MAKEPURCHASE", "PURCHASE_INIT", "purchaseCompleteCallback")]
    [InlineData("iab.InAppBillingBridge", "PURCHASE_MAKEPURCHASE", "PURCHASE_INIT", "patchDeliveryCallback")]
    public void Listener_Report_RaisesItsResultEvent(string bridge, string eventName, string registeringAction, string listenerMethod)
    {
        var got = new List<string>();
        // Installs the listener with a null callback, so this step does not register anyone for
        // the result.
        Sdk.AddEvent(registeringAction, null, "", "");
        // Also performs the event's own action, hence the filler texts. Only the callback matters
        // for the assertion.
        Sdk.AddEvent(eventName, got.Add, "x", "{}");

        Sim.Report(bridge, listenerMethod, "payload");
        Assert.True(Sim.WaitIdle(Patience));
        ProxySDK.Update();

        Assert.Equal(["payload"], got);
    }

    [Fact]
    public void Purchases_ReportBeforeInitReachesNobody_AfterInitEveryReportArrives()
    {
        var log = new List<string>();
        // Storing these callbacks performs the actions as well, here with empty texts. None of
        // them installs the billing listener.
        foreach (var name in new[] { "PURCHASE_LOAD_INAPP_PRODUCT", "PURCHASE_LOAD_SUB_PRODUCT", "PURCHASE_MAKE_PURCHASE_START", "PURCHASE_MAKEPURCHASE" })
        {
            Sdk.AddEvent(name, s => log.Add(name + "=" + s), "", "");
        }

        // Loads and purchases never register the listener: only the set-up does.
        Sdk.AddEvent("PURCHASE_LOAD_INAPP_PRODUCT", null, "sku1", "");
        // A single recorded load proves that the loop's pass with an empty sku made no Java call.
        Assert.Equal(["sku1"], Assert.Single(Sim.CallsTo(Billing, "loadInappProduct")).Args);
        Assert.Equal(0, Sim.ListenerSetCount(Billing));
        // No listener is installed yet, so this report is lost. It is not replayed after the
        // set-up either, as the final list without it shows.
        Sim.Report(Billing, "purchaseCompleteCallback", "{\"early\":1}");
        Assert.True(Sim.WaitIdle(Patience));
        ProxySDK.Update();
        Assert.Empty(log);

        // From here on the listener exists, and the callbacks stored by the loop begin to receive
        // reports.
        Sdk.AddEvent("PURCHASE_INIT", s => log.Add("PURCHASE_INIT=" + s), "", "");
        Sim.Report(Billing, "setupCompleteCallback");
        // One product report raises both load events, so [1] appears twice in the expected list,
        // in-app products first.
        Sim.Report(Billing, "loadProductCompleteCallback", "[1]");
        Sim.Report(Billing, "purchaseStartCallback");
        Sim.Report(Billing, "purchaseCompleteCallback", "{\"order\":1}");
        Sim.Report(Billing, "consumeCompleteCallback", "{\"purchaseToken\":\"secret\"}");
        Assert.True(Sim.WaitIdle(Patience));
        ProxySDK.Update();

        // The order matters: the events come out in the order of the reports. The consume report
        // adds no entry.
        Assert.Equal(
            ["PURCHASE_INIT=", "PURCHASE_LOAD_INAPP_PRODUCT=[1]", "PURCHASE_LOAD_SUB_PRODUCT=[1]", "PURCHASE_MAKE_PURCHASE_START=", "PURCHASE_MAKEPURCHASE={\"order\":1}"],
            log);
        Assert.Contains("ProxySDK:setupCompleteCallback", ConsoleLines("ProxySDK:"));
        // A consumed purchase leaves only the length of its data in the log:
        // {"purchaseToken":"secret"} has 26 characters. The check after it searches all captured
        // messages for the value itself.
        Assert.Contains("ProxySDK:consumeCompleteCallback:<26 chars>", ConsoleLines("ProxySDK:"));
        Assert.DoesNotContain(EngineLog.Captured(), e => e.Message.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void AdvertisingId_Report_LineShowsLengthOnly()
    {
        var got = new List<string>();
        Sdk.AddEvent("ADJUST_GET_ADVERTISINGID", got.Add, "", "");

        Sim.Report("adjust.AdjustBridge", "getAdjustIdCallback", "38400000-8cf0-11bd-b23e-10b96e40000d");
        // The attribution report goes to the same listener but must not reach the advertising id
        // callback, so the list still holds one entry. It must not fail in the listener either.
        Sim.Report("adjust.AdjustBridge", "getAdjustAttributtionCallback", "{}");
        Assert.True(Sim.WaitIdle(Patience));
        ProxySDK.Update();

        Assert.Equal(["38400000-8cf0-11bd-b23e-10b96e40000d"], got);
        // The line is named advertisingIdCallback, unlike the listener method that causes it. The
        // id has 36 characters, hyphens included. The callback gets it in full, the log only its
        // length.
        Assert.Contains("ProxySDK:advertisingIdCallback:data:<36 chars>", ConsoleLines("ProxySDK:"));
        Assert.DoesNotContain(EngineLog.Captured(), e => e.Message.Contains("38400000", StringComparison.Ordinal));
        Assert.Empty(Sim.ListenerFailures);
    }

    [Fact]
    public void TradPlusListener_EveryReport_RaisesNothing()
    {
        // Run for its side effect: the action brings in the TradPlus listener that receives the
        // reports below.
        Sdk.AddEvent("TRADPLUS_CONFIRMUWAD", null, "scene", "");

        Sim.Report("tradplus.TradPlusBridge", "loadAdSuccCallback", "unit");
        Sim.Report("tradplus.TradPlusBridge", "loadAdFailCallback");
        Sim.Report("tradplus.TradPlusBridge", "closeAdCallback");
        Sim.Report("tradplus.TradPlusBridge", "clickAdCallback", "unit");
        Sim.Report("tradplus.TradPlusBridge", "adRewardCallback");
        Sim.Report("tradplus.TradPlusBridge", "adEcpmCallback", "1.5");
        Assert.True(Sim.WaitIdle(Patience));

        Assert.Empty(Sim.ListenerFailures);
        // Update is deliberately not called, so a task queued by one of the six reports would
        // still be counted here.
        Assert.Equal(0, Sdk.QueuedTaskCount);
    }

    /// <summary>
    /// A null answer leaves the simulator's reply alone, so the bridge and method columns play no
    /// part in the FIREBASE_TOKEN row, which expects an empty string.
    /// </summary>
    [Theory]
    [InlineData("PAY_ERROR_CODE", Billing, "getBilingResponseCode", "7", "7")]
    [InlineData("TA_GET_DISTINCT_ID", "ta.TaBridge", "getDistinctId", "d-42", "d-42")]
    [InlineData("FIREBASE_TOKEN", Firebase, "register", null, "")]
    public void getParam_VendorQuery_AnswersFromLibrary(string query, string bridge, string method, string? answer, string expected)
    {
        if (answer is not null)
        {
            Sim.SetAnswer(bridge, method, answer);
        }

        Assert.Equal(expected, Sdk.getParam(query, ""));
    }

    [Fact]
    public void AppLovin_ReadyQueries_CheckBridgeActivityThenListener()
    {
        Sim.SetAnswer(AppLovin, "isReady", true);
        Sim.SetAnswer(AppLovin, "isInterstitialReady", true);
        // The library would answer true to both queries, so the two false results below can only
        // come from the missing activity.
        Sim.HasActivity = false;

        Assert.False(Sdk.getBool("APPLOVIN_ISREADY", ""));
        Assert.False(Sdk.getBool("APPLOVIN_ISINTERSTITIALREADY", ""));
        // Not even the listener check has run, which places the activity check ahead of it.
        Assert.Empty(Sim.CallsTo(AppLovin, "isSetApplovinListener"));

        Sim.HasActivity = true;
        // The interstitial query answers without touching the listener. Only APPLOVIN_ISREADY
        // installs it, so the order of these two queries matters for the empty trace between them.
        Assert.True(Sdk.getBool("APPLOVIN_ISINTERSTITIALREADY", ""));
        Assert.Empty(Sim.CallsTo(AppLovin, "isSetApplovinListener"));
        Assert.True(Sdk.getBool("APPLOVIN_ISREADY", ""));
        Assert.Equal(1, Sim.ListenerSetCount(AppLovin));
    }

    [Fact]
    public void getBool_TradPlusReady_AsksLibrary()
    {
        // Asked before any answer is set, the query gives false. The second query then follows the
        // library, and both together install the listener once.
        Assert.False(Sdk.getBool("TRADPLUS_IS_READY", ""));
        Sim.SetAnswer("tradplus.TradPlusBridge", "isReady", true);

        Assert.True(Sdk.getBool("TRADPLUS_IS_READY", ""));
        Assert.Equal(1, Sim.ListenerSetCount("tradplus.TradPlusBridge"));
    }

    /// <summary>
    /// Each action gets both "v" and "{}", so that one set of arguments suits bridges reading
    /// either text.
    /// </summary>
    [Theory]
    [InlineData(Facebook, "FACEBOOK_LOGIN", "login")]
    [InlineData("aihelp.AIHelpBridge", "AIHELP_UPDATE_LANGUAGE", "updateLanguage")]
    [InlineData("ta.TaBridge", "TA_LOGIN", "login")]
    [InlineData(Billing, "PURCHASE_CONSUME", "consume")]
    public void getInstance_FailsOnce_FailureReachesCallerAndNextCallWorks(string bridge, string action, string method)
    {
        Sim.FailNext(bridge, "getInstance");

        // The Java exception passes through AddEvent to the caller instead of being swallowed.
        Assert.Throws<JavaException>(() => Sdk.AddEvent(action, null, "v", "{}"));
        Sdk.AddEvent(action, null, "v", "{}");

        Assert.Single(Sim.CallsTo(bridge, method));
        // The second getInstance is the retry: a failed fetch leaves nothing behind that would
        // block the next action. The operation itself ran once, on that retry.
        Assert.Equal(2, Sim.CallsTo(bridge, "getInstance").Count);
    }

    [Fact]
    public void TaTool_FirstFetchFailsWhenMade_ToolStillWorksLater()
    {
        Sim.FailNext("ta.TaBridge", "getInstance");

        // The failure is met while the tool is made; it is not kept.
        TaTool.getInstance.ResetForTests();
        // Drops what was recorded while the tool was made, so the final check covers the login
        // alone.
        Sim.ClearTrace();
        Sdk.AddEvent("TA_LOGIN", null, "acc", "");

        Assert.Equal(["ta.TaBridge.login(acc)"], OperationCalls());
    }
}
