/*
 * Covers the vendor actions and queries where no Java library is present: with the iOS platform
 * override and with none. Actions only write their console line, and queries give defaults that
 * differ between the two platforms. A tool picks its implementation when it is first used and then
 * keeps it, so the platform must be set before that first use, and VendorTools.ResetForTests is
 * needed to make the tools choose again.
 */
using Engine;

namespace Client.Tests.SDKAPI;

/// <summary>The vendor adapters on iOS (stubs) and on a platform without implementation.</summary>
[Collection("SDKAPI")]
public sealed class VendorAdaptersWithoutAndroidTests() : SdkFixture(null)
{
    /// <summary>
    /// Each name becomes a case of its own, checked on both platforms. The texts go to AddEvent
    /// unchanged, so spellings such as FIRBASE_GOOGLE_LOGIN have to stay as the bridge knows them.
    /// </summary>
    public static TheoryData<string> VendorActions =>
    [
        "FACEBOOK_LOGIN", "FACEBOOK_SHARE", "FACEBOOK_LOGOUT", "MESSAGER_SHARE", "SYSTEM_SHARE", "PHONE_SHARE", "FACEBOOK_GET_REQUESTID",
        "FACEBOOK_TRACK", "APPLE_LOGIN", "ADJUST_GET_ADVERTISINGID", "ADJUST_TRACK_EVENT", "ADJUST_TRACK_PURCHASE_EVENT",
        "ADJUST_SET_PUSH_NOTIFICATION", "TA_USERSET", "TA_USERSETONCE", "TA_TRACK", "TA_SET_SUPERPROPERTIES", "TA_IDENTIFY", "TA_LOGIN",
        "TA_CALIBRATE_TIME", "AIHELP_UPDATE_LANGUAGE", "AIHELP_UPDATE_USERINFO", "AIHELP_SHOW_CONVERSATION", "AIHELP_MSG_COUNT",
        "FIREBASE_REGISTER", "FIREBASE_LOAD_REMOTE_CONFIG", "FIREBASE_TRACT_EVENT", "FIRBASE_GOOGLE_LOGIN", "TRADPLUS_CONFIRMUWAD",
        "TRADPLUS_CREATE_AND_LOAD_AD", "TRADPLUS_SHOWAD", "PURCHASE_INIT", "PURCHASE_CONSUME", "PURCHASE_LOAD_INAPP_PRODUCT",
        "PURCHASE_LOAD_SUB_PRODUCT", "PURCHASE_MAKEPURCHASE", "PURCHASE_QUERY_AND_DELIVERY", "APPLOVIN_LOADAD", "APPLOVIN_SHOWAD",
        "APPLOVIN_REWARD", "APPLOVIN_READY_CALLBACK", "APPLOVIN_SHOWINTERSTITIALAD", "SINGULAR_CUSTOM_USER_ID", "SINGULAR_EVENT",
        "SINGULAR_REVENUE",
    ];

    /// <summary>
    /// The defaults are not uniform: FIREBASE_TOKEN gives "1.0.0" without a platform and nothing on
    /// iOS, while PAY_ERROR_CODE gives nothing without a platform and "0" on iOS.
    /// </summary>
    [Theory]
    [InlineData(null, "1.0.0", "", "")]
    [InlineData(RuntimePlatform.IPhonePlayer, "", "0", "")]
    public void getParam_VendorQueries_PlatformDefaults(RuntimePlatform? platform, string firebaseToken, string payErrorCode, string distinctId)
    {
        Application.SetPlatformOverride(platform);

        Assert.Equal(firebaseToken, Sdk.getParam("FIREBASE_TOKEN", ""));
        Assert.Equal(payErrorCode, Sdk.getParam("PAY_ERROR_CODE", ""));
        Assert.Equal(distinctId, Sdk.getParam("TA_GET_DISTINCT_ID", ""));
        Assert.False(Sdk.getBool("TRADPLUS_IS_READY", ""));
        Assert.False(Sdk.getBool("APPLOVIN_ISREADY", ""));
        Assert.False(Sdk.getBool("APPLOVIN_ISINTERSTITIALREADY", ""));
    }

    [Theory]
    [MemberData(nameof(VendorActions))]
    public void doAction_OnIosAndDesktop_OnlyLogs(string action)
    {
        foreach (RuntimePlatform? platform in new RuntimePlatform?[] { null, RuntimePlatform.IPhonePlayer })
        {
            Application.SetPlatformOverride(platform);
            // Without this reset the second pass would go on using the tools chosen for the first
            // platform.
            VendorTools.ResetForTests();
            // Limits the single-line check below to the current pass.
            EngineLog.ClearCaptured();

            Sdk.AddEvent(action, _ => throw new InvalidOperationException("no report expected"), "value", "{}");
            ProxySDK.Update();

            Assert.Single(ConsoleLines("ProxySDK:"));
            Assert.Equal(0, Sdk.QueuedTaskCount);
        }
    }

    [Fact]
    public void Platform_ChosenOnFirstUse_KeptAfterwards()
    {
        Application.SetPlatformOverride(RuntimePlatform.IPhonePlayer);
        Assert.IsType<PurchaseInterfaceIos>(PurchasingTool.getInstance.getPurchasingInterface());
        Assert.NotNull(AppleTool.getInstance.GetAppleLoginInterfaceIos());

        // The purchasing tool was already used under iOS and still answers "0" after the switch.
        // The Facebook tool is used here for the first time, so it follows the new setting and has
        // no interface. Asking it before the switch would change that result.
        Application.SetPlatformOverride((RuntimePlatform?)null);
        Assert.Equal("0", Sdk.getParam("PAY_ERROR_CODE", ""));
        Assert.Null(FacebookTool.getInstance.getFacebookInterface());
    }
}
