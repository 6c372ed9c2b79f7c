/*
 * Tests the launcher's rules that need no server or running engine, mostly as tables of inputs and
 * answers. They build on each other: a patch applies only if its version passes the comparison,
 * and its download path must then resolve inside the module folder. The last test covers how the
 * endpoint settings fill gaps and normalize slashes.
 */
using Shared.Tests;
using ZORuvav;

namespace Client.Tests.ScriptFrame;

/// <summary>The launcher's pure rules: version comparison, the patch rule and the module folder rule.</summary>
public sealed class GameLanchRulesTests
{
    /// <summary>
    /// Parts are compared as numbers, so 1.2.10 is above 1.2.9, and with equal parts the shorter
    /// version is lower. An offset of -1 leaves the last part out: 1.2.3 and 1.2.9 are then equal,
    /// while 1.3.0 is still greater. A version with a single part is compared all the same.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.9", -1, 0)]
    [InlineData("1.2.3", "1.2.9", 0, -1)]
    [InlineData("1.2", "1.2.0", 0, -1)]
    [InlineData("1.2.0", "1.2", 0, 1)]
    [InlineData("1.2.3", "1.2", -1, 0)]
    [InlineData("1.3.0", "1.2.9", -1, 1)]
    [InlineData("1.2.10", "1.2.9", 0, 1)]
    [InlineData("2", "1", -1, 1)]
    public void VersionCompare_Table_Answers(string a, string b, int offset, int expected) =>
        Assert.Equal(expected, GameLanch.VersionCompare(a, b, offset));

    /// <summary>
    /// A part that is a letter or empty throws and is not counted as zero, so callers with outside
    /// input must handle it.
    /// </summary>
    [Theory]
    [InlineData("1.x.3", "1.2.3")]
    [InlineData("1..3", "1.2.3")]
    public void VersionCompare_PartNoInteger_Throws(string a, string b) =>
        Assert.Throws<FormatException>(() => GameLanch.VersionCompare(a, b, 0));

    /// <summary>
    /// The entry is looked up under the exact package version, so a key of 1.2.2 is no match. Its
    /// version must share 1.2 and have a greater last part: 1.2.4 applies, 1.3.0 and 1.2.3 do not.
    /// Missing members, a malformed version and broken JSON give null without throwing.
    /// </summary>
    [Theory]
    [InlineData("{\"patchVersions\":{\"1.2.3\":{\"downloadUrl\":\"m/1.2.4.dll\",\"version\":\"1.2.4\"}}}", true)]
    [InlineData("{\"patchVersions\":{\"1.2.3\":{\"downloadUrl\":\"m/1.3.0.dll\",\"version\":\"1.3.0\"}}}", false)]
    [InlineData("{\"patchVersions\":{\"1.2.3\":{\"downloadUrl\":\"m/1.2.3.dll\",\"version\":\"1.2.3\"}}}", false)]
    [InlineData("{\"patchVersions\":{\"1.2.3\":{\"downloadUrl\":\"m/x.dll\"}}}", false)]
    [InlineData("{\"patchVersions\":{\"1.2.3\":{\"downloadUrl\":\"\",\"version\":\"1.2.4\"}}}", false)]
    [InlineData("{\"patchVersions\":{\"1.2.3\":{\"downloadUrl\":\"m/x.dll\",\"version\":\"1.2.x\"}}}", false)]
    [InlineData("{\"patchVersions\":{\"1.2.2\":{\"downloadUrl\":\"m/x.dll\",\"version\":\"1.2.4\"}}}", false)]
    [InlineData("{\"patchVersions\":[]}", false)]
    [InlineData("not json", false)]
    [InlineData("", false)]
    public void FindPatch_Package123_AppliesOnlyToGreaterLastPart(string patchList, bool applies) =>
        Assert.Equal(applies, GameLanch.FindPatch(patchList, "1.2.3") is not null);

    /// <summary>
    /// Segments may be joined by forward slashes only, and the last one must name a file.
    /// </summary>
    [Theory]
    [InlineData("hotfix/1.0.1/zmhotfix.dll", true)]
    [InlineData("zmhotfix.dll", true)]
    [InlineData("../zmhotfix.dll", false)]
    [InlineData("hotfix/../../zmhotfix.dll", false)]
    [InlineData("./zmhotfix.dll", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("hotfix\\zmhotfix.dll", false)]
    [InlineData("C:/zmhotfix.dll", false)]
    [InlineData("hotfix/", false)]
    [InlineData("", false)]
    public void TryResolveModulePath_PlainSegmentsOnly(string relative, bool accepted)
    {
        bool ok = GameLanch.TryResolveModulePath(relative, out string full);

        Assert.Equal(accepted, ok);
        if (ok)
        {
            Assert.StartsWith(GameLanch.RemoteHotfixFolder, full, StringComparison.Ordinal);
        }
    }

    [Theory]
    [MemberData(nameof(HostilePaths.Relative), MemberType = typeof(HostilePaths))]
    public void HostileRelativePath_RefusedAsModulePathAndAsAddressUnderRoot(string relative)
    {
        Assert.False(GameLanch.TryResolveModulePath(relative, out _));
        // This check takes a full path, so the folder is put in front to show that the prefix
        // alone does not satisfy it.
        Assert.False(GameLanch.IsInsideModuleFolder(GameLanch.RemoteHotfixFolder + relative));
        Assert.False(GameLanch.TryJoinUnderRoot("http://127.0.0.1:1/cfg/", relative, out _));
    }

    [Fact]
    public void EndpointSettings_Parse_MissingMembersFromDevServerAndSlashesNormalized()
    {
        var (production, test) = EndpointSettings.Parse(
            "{\"production\":{\"apiRoot\":\"https://api.example/\",\"configRoot\":\"https://cfg.example\",\"cdnRoot\":\"https://cdn.example/\",\"reportServer\":\"https://r.example\"}}",
            out string? problem);

        // The API and configuration roots end with a slash, added where missing, while the CDN
        // root loses its own. The absent test member falls back to the development server and is
        // named in the problem text.
        Assert.Equal(new ServerEndpoints("https://api.example/", "https://cfg.example/", "https://cdn.example", "https://r.example"), production);
        Assert.Equal(ServerEndpoints.DevServer, test);
        Assert.Contains("test", problem, StringComparison.Ordinal);
    }
}
