/*
 * Tests the iOS side of the device services, where the store is opened through a web address
 * instead of a Java bridge. An app id is checked and joined to a base address by StoreUrl, and the
 * result goes to the fixture's opener, which records it. The base address comes from a settings
 * file, with a built-in default when the file is damaged.
 */
using Engine;

namespace Client.Tests.SDKAPI;

[Collection("SDKAPI")]
public sealed class NativeToolIosTests() : SdkFixture(RuntimePlatform.IPhonePlayer)
{
    /// <summary>
    /// Null means the id is refused. At most one "id" prefix is removed and the rest must be
    /// digits, at least one: "idid284882215" leaves "id284882215" and fails, and "id" leaves
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("284882215", "https://apps.apple.com/app/id284882215")]
    [InlineData("id284882215", "https://apps.apple.com/app/id284882215")]
    [InlineData("idid284882215", null)]
    [InlineData("id", null)]
    [InlineData("", null)]
    [InlineData("12a4", null)]
    [InlineData("../evil", null)]
    public void StoreUrl_AppId_DigitsWithOptionalPrefix(string appId, string? expected)
    {
        Assert.Equal(expected, SDKInterfaceIos.StoreUrl("https://apps.apple.com/app/id", appId));
    }

    [Fact]
    public void openStore_OnIos_OpensStorePageThroughOpenUrl()
    {
        Sdk.AddEvent("NATIVE_OPEN_STORE", null, "id1234567", "");
        NativeTool.getInstance.openStoreFB();
        NativeTool.getInstance.openStoreMessenger();
        // The refused id opens nothing, so four requests give three addresses.
        Sdk.AddEvent("NATIVE_OPEN_STORE", null, "not-an-id", "");

        Assert.Equal(
            ["https://apps.apple.com/app/id1234567", "https://apps.apple.com/app/id284882215", "https://apps.apple.com/app/id454638411"],
            Opener.Opened.Select(u => u.AbsoluteUri));
    }

    [Fact]
    public void Queries_OnIos_AnswerStubValues()
    {
        Assert.Equal("appstore", Sdk.getParam("CHANNEL_ID", ""));
        Assert.Equal("", Sdk.getParam("APP_VERSION", ""));
        Assert.False(Sdk.getBool("CHECK_INSTALL_FB", ""));
        Assert.Equal(0, NativeTool.getInstance.getAttStatus());
    }

    [Fact]
    public void Load_SettingsFile_ReplacesAddressAndDamagedFileKeepsDefault()
    {
        var path = Path.Combine(Path.GetTempPath(), "nts-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            File.WriteAllText(path, "{\"AppStoreAppUrl\":\"https://store.example/app/id\"}");
            Assert.Equal("https://store.example/app/id", NativeToolSettings.Load(path).AppStoreAppUrl);

            File.WriteAllText(path, "{not json");
            Assert.Equal("https://apps.apple.com/app/id", NativeToolSettings.Load(path).AppStoreAppUrl);
            Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Warning && e.Message.StartsWith("nativeToolSettings", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
