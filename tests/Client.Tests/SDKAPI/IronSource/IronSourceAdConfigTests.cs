/*
 * Tests how the ad settings are read from a JSON file and what remains when that file cannot be
 * used. Each test points LoadForTests at a path and then compares the static values of
 * IronSourceAdConfig with the captured console lines. Both the settings and the log capture are
 * static, so the constructor clears the log and Dispose resets the settings. The last test loads
 * the settings file in the repository instead of a temporary one.
 */
using System.Text.RegularExpressions;
using Engine;

namespace Client.Tests.SDKAPI.IronSource;

public sealed partial class IronSourceAdConfigTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and finds
    /// no settings file left by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "adcfg-" + Guid.NewGuid().ToString("N"));

    public IronSourceAdConfigTests()
    {
        Directory.CreateDirectory(_dir);
        EngineLog.Enabled = true;
        EngineLog.WriteToStandardOutput = false;
        EngineLog.ClearCaptured();
    }

    public void Dispose()
    {
        IronSourceAdConfig.Reset();
        EngineLog.WriteToStandardOutput = true;
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Null means that no file is written at all. In the later rows a single bad field (absent,
    /// empty, holding path characters, or a number in place of text) empties all three values: with
    /// appKey 7, the well-formed "r1" and "i1" are dropped as well.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[]")]
    [InlineData("{\"appKey\":\"kqz\",\"rewardedVideoAdUnitId\":\"r1\"}")]
    [InlineData("{\"appKey\":\"\",\"rewardedVideoAdUnitId\":\"r1\",\"interstitialAdUnitId\":\"i1\"}")]
    [InlineData("{\"appKey\":\"kqz\",\"rewardedVideoAdUnitId\":\"../r1\",\"interstitialAdUnitId\":\"i1\"}")]
    [InlineData("{\"appKey\":7,\"rewardedVideoAdUnitId\":\"r1\",\"interstitialAdUnitId\":\"i1\"}")]
    public void Load_MissingOrMalformed_OneErrorNamingFileAndEmptyValues(string? content)
    {
        var path = Path.Combine(_dir, "ironSourceSettings.json");
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        IronSourceAdConfig.LoadForTests(path);

        Assert.Equal(string.Empty, IronSourceAdConfig.GetAppKey());
        Assert.Equal(string.Empty, IronSourceAdConfig.GetRewardedVideoAdUnitId());
        Assert.Equal(string.Empty, IronSourceAdConfig.GetInterstitialAdUnitId());

        // Only this file's lines: a line a background task of an earlier test writes late is not ours.
        var error = Assert.Single(EngineLog.Captured(), e => e.Message.Contains(path, StringComparison.Ordinal));
        Assert.Equal(LogType.Error, error.Type);
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        // Not a hex sequence, so the temporary folder's random name in the path cannot hold it.
        Assert.DoesNotContain("kqz", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The text comes to 70,013 bytes. It also lacks both ad unit ids, so an error alone would not
    /// show which check refused it; the words "larger than" do.
    /// </summary>
    [Fact]
    public void Load_OversizedFile_RefusedBeforeReading()
    {
        var path = Path.Combine(_dir, "ironSourceSettings.json");
        File.WriteAllText(path, "{\"appKey\":\"" + new string('a', 70_000) + "\"}");

        IronSourceAdConfig.LoadForTests(path);

        Assert.Contains("larger than", Assert.Single(EngineLog.Captured(), e => e.Type == LogType.Error).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void PackagedSettings_DevelopmentValuesHaveTheSdkShapes()
    {
        var path = Path.Combine(global::DevServer.RepoPaths.FindRepoRoot()!, "content", "StreamingAssets", IronSourceAdConfig.FILE_NAME);

        IronSourceAdConfig.LoadForTests(path);

        Assert.Matches(AppKeyShape(), IronSourceAdConfig.AppKey);
        Assert.Matches(AdUnitShape(), IronSourceAdConfig.RewardedVideoAdUnitId);
        Assert.Matches(AdUnitShape(), IronSourceAdConfig.InterstitalAdUnitId);
        // Two equal ids would still pass the shape checks above, so a value pasted into both
        // fields is caught only here.
        Assert.NotEqual(IronSourceAdConfig.RewardedVideoAdUnitId, IronSourceAdConfig.InterstitalAdUnitId);
        Assert.Empty(EngineLog.Captured());
    }

    [GeneratedRegex("^[0-9a-f]{9}$")]
    private static partial Regex AppKeyShape();

    [GeneratedRegex("^[0-9a-z]{16}$")]
    private static partial Regex AdUnitShape();
}
