/*
 * Checks the ProxySDK facade with no platform override, where no native implementation stands
 * behind it. An action then leaves one console line and a query returns a fixed default.
 * SdkFixture resets the shared singletons and the captured log before each test, so ConsoleLines
 * holds the lines of the current test alone.
 */
using Engine;

namespace Client.Tests.SDKAPI;

[Collection("SDKAPI")]
public sealed class ProxySDKDesktopTests() : SdkFixture(null)
{
    [Fact]
    public void AddEvent_OnDesktop_WritesActionLineToConsoleOnly()
    {
        Sdk.AddEvent("NATIVE_COPY_TEXT", _ => { }, "abc", "{\"a\":1}");

        Assert.Equal(["ProxySDK:actionName:NATIVE_COPY_TEXT,str:abc,json:{\"a\":1}"], ConsoleLines("ProxySDK:"));
        // Passes when the log folder is missing as well as when it exists but holds no files.
        Assert.False(Directory.Exists(LogFolder) && Directory.EnumerateFiles(LogFolder, "*", SearchOption.AllDirectories).Any());
        Assert.Equal(0, Sdk.QueuedTaskCount);
    }

    [Fact]
    public void AddEvent_NullTexts_LineAddsNothingForThem()
    {
        Sdk.AddEvent("NO_SUCH_ACTION", null, null, null);

        Assert.Equal(["ProxySDK:actionName:NO_SUCH_ACTION,str:,json:"], ConsoleLines("ProxySDK:"));
    }

    /// <summary>
    /// Masking depends on the action. PURCHASE_MAKEPURCHASE hides both texts, so the 11 characters
    /// of {"order":9} appear as &lt;11 chars&gt;, while TA_TRACK prints both in full. A null or
    /// empty text stays empty instead of becoming &lt;0 chars&gt;.
    /// </summary>
    [Theory]
    [InlineData("TA_LOGIN", "account-4711", "", "ProxySDK:actionName:TA_LOGIN,str:<12 chars>,json:")]
    [InlineData("ADJUST_SET_PUSH_NOTIFICATION", "tok", null, "ProxySDK:actionName:ADJUST_SET_PUSH_NOTIFICATION,str:<3 chars>,json:")]
    [InlineData("PURCHASE_MAKEPURCHASE", "sku.gold", "{\"order\":9}", "ProxySDK:actionName:PURCHASE_MAKEPURCHASE,str:<8 chars>,json:<11 chars>")]
    [InlineData("AIHELP_UPDATE_USERINFO", "", "{\"uid\":1}", "ProxySDK:actionName:AIHELP_UPDATE_USERINFO,str:,json:<9 chars>")]
    [InlineData("TA_TRACK", "level_up", "{}", "ProxySDK:actionName:TA_TRACK,str:level_up,json:{}")]
    public void doAction_SecretCarryingAction_LogsLengthsOnly(string action, string? str, string? json, string expected)
    {
        Sdk.SDKAction.doAction(action, str, json);

        Assert.Equal([expected], ConsoleLines("ProxySDK:"));
    }

    [Fact]
    public void Log_DebugOff_WritesNothing()
    {
        ProxySDK.isDebug = false;

        Sdk.AddEvent("TEST", null, "", "");

        Assert.Empty(ConsoleLines("ProxySDK:"));
    }

    /// <summary>
    /// An unknown query name gives an empty string and does not throw. CHECK_APP_INSTALL answers
    /// "0", so callers get a readable negative.
    /// </summary>
    [Theory]
    [InlineData("APP_VERSION", "", "1.0.0")]
    [InlineData("CHECK_APP_INSTALL", "com.facebook.katana", "0")]
    [InlineData("CHANNEL_ID", "", "")]
    [InlineData("UUID", "", "")]
    [InlineData("DEEPLINK_DATA", "", "")]
    [InlineData("NOT_A_QUERY", "", "")]
    public void getParam_OnDesktop_AnswersDefault(string name, string param, string expected)
    {
        Assert.Equal(expected, Sdk.getParam(name, param));
    }

    [Theory]
    [InlineData("CHECK_INSTALL_FB")]
    [InlineData("CHECK_INSTALL_MESSENGER")]
    [InlineData("NOTIFICATION_ENABLE")]
    [InlineData("NOT_A_QUERY")]
    public void getBool_OnDesktop_False(string name)
    {
        Assert.False(Sdk.getBool(name, "x"));
    }

    [Fact]
    public void NativeTool_OnDesktop_HasNoImplementationAndDefaults()
    {
        var tool = NativeTool.getInstance;

        // With a null interface, the tool's other members must answer by themselves: 0, false, and
        // no URL passed to the recording opener.
        Assert.Null(tool.getSDKInterface());
        Assert.Equal(0, tool.getAttStatus());
        Assert.False(tool.notificationEnable());
        tool.openStoreFB();
        Assert.Empty(Opener.Opened);
    }
}
