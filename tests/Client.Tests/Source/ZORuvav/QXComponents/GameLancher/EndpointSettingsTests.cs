/*
 * Tests how EndpointSettings.UseFile takes a JSON file with a production and a test set of
 * addresses, or refuses it. Each test has its own uniquely named temporary path, and then reads
 * the static settings or the exception. Those settings outlive a test, so Dispose restores them.
 */
using ZORuvav;

namespace Client.Tests.QXComponents.GameLancher;

/// <summary>A settings file the user names: read whole and valid, or refused with the reason.</summary>
public sealed class EndpointSettingsTests : IDisposable
{
    /// <summary>
    /// A constant, so that the attribute arguments below can be joined from it.
    /// </summary>
    private const string Set = "{\"apiRoot\":\"https://api.example/\",\"configRoot\":\"https://cfg.example\",\"cdnRoot\":\"http://127.0.0.1:9/\",\"reportServer\":\"https://r.example\"}";

    private readonly string _path = Path.Combine(Path.GetTempPath(), "endpoints-" + Guid.NewGuid().ToString("N") + ".json");

    /// <summary>
    /// File.Delete accepts a missing file, which the last test relies on. The override is cleared
    /// before the reload because the file it may name has just been deleted.
    /// </summary>
    public void Dispose()
    {
        File.Delete(_path);
        EndpointSettings.OverridePath = null;
        EndpointSettings.Reload();
    }

    [Fact]
    public void UseFile_BothSetsOfAbsoluteAddresses_Taken()
    {
        File.WriteAllText(_path, "{\"production\":" + Set + ",\"test\":" + Set.Replace("api.example", "api-test.example", StringComparison.Ordinal) + "}");

        EndpointSettings.UseFile(_path);

        // Trailing slashes are evened out: configRoot gains one, cdnRoot loses its own, and
        // apiRoot keeps the one it had.
        Assert.Equal(new ServerEndpoints("https://api.example/", "https://cfg.example/", "http://127.0.0.1:9", "https://r.example"), EndpointSettings.Production);
        Assert.Equal("https://api-test.example/", EndpointSettings.Test.ApiRoot);
    }

    /// <summary>
    /// The cases narrow from text that isn't JSON down to a single bad field. Where a production
    /// set is given it is valid, so one bad test set is enough to refuse the whole file.
    /// </summary>
    [Theory]
    [InlineData("garbage", "no JSON")]
    [InlineData("[1]", "no JSON object")]
    [InlineData("{\"production\":" + Set + "}", "no \"test\" object")]
    [InlineData("{\"production\":" + Set + ",\"test\":{\"apiRoot\":\"https://a/\",\"configRoot\":\"https://a/\",\"cdnRoot\":\"https://a\"}}", "test.reportServer is missing")]
    [InlineData("{\"production\":" + Set + ",\"test\":{\"apiRoot\":\"/api/\",\"configRoot\":\"https://a/\",\"cdnRoot\":\"https://a\",\"reportServer\":\"https://a\"}}", "test.apiRoot is no absolute http")]
    [InlineData("{\"production\":" + Set + ",\"test\":{\"apiRoot\":\"ftp://a/\",\"configRoot\":\"https://a/\",\"cdnRoot\":\"https://a\",\"reportServer\":\"https://a\"}}", "test.apiRoot is no absolute http")]
    [InlineData("{\"production\":" + Set + ",\"test\":{\"apiRoot\":\"file:///etc/\",\"configRoot\":\"https://a/\",\"cdnRoot\":\"https://a\",\"reportServer\":\"https://a\"}}", "test.apiRoot is no absolute http")]
    public void UseFile_NotValidSettings_RefusedWithTheReasonAndNothingTaken(string content, string reason)
    {
        File.WriteAllText(_path, content);

        var e = Assert.Throws<InvalidDataException>(() => EndpointSettings.UseFile(_path));

        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.Null(EndpointSettings.OverridePath);
    }

    [Fact]
    public void UseFile_LargerThanTheCap_RefusedBeforeParsing()
    {
        using (var file = File.Create(_path))
        {
            // The file is long but holds no JSON, so a message about size and not about JSON shows
            // which check comes first.
            file.SetLength(2 * 1024 * 1024);
        }

        var e = Assert.Throws<InvalidDataException>(() => EndpointSettings.UseFile(_path));

        Assert.Contains("larger than " + EndpointSettings.MaxFileBytes, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Nothing creates the file here. A missing file gives a different exception type from bad
    /// content, so callers that handle one don't handle the other.
    /// </summary>
    [Fact]
    public void UseFile_Missing_IsAnInputOutputError() =>
        Assert.Throws<FileNotFoundException>(() => EndpointSettings.UseFile(_path));
}
