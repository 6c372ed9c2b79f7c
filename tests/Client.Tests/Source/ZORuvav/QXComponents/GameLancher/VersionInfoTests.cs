/*
 * Checks how VersionInfo turns ini files into version names, numeric codes and a preview flag. The
 * constructor clears the static VersionInfo state and points it at a temporary asset folder; an
 * initialization test then sets Application.DataPath, drives the coroutine through RunInitialize
 * and reads the static properties. DataPath has to be set before RunInitialize, because the
 * packaged files are looked up below it. ParseVersion is tested on its own, without files or
 * frames.
 */
using System.Collections;
using Client.Tests.Network;
using DevServer;
using Engine;
using ZORuvav;

namespace Client.Tests.GameLancher;

[Collection(SerialEngineCollection.Name)]
public sealed class VersionInfoTests : HostFixture
{
    public VersionInfoTests()
    {
        // VersionInfo holds its values statically, so those of an earlier test would otherwise
        // still be there.
        VersionInfo.ResetForTests();
        // The trailing slash matters, because file names are appended by plain concatenation, as
        // in AssetRoot + "Resource.ini_".
        AssetRoot = Path.Combine(Root, "assets") + "/";
        Directory.CreateDirectory(AssetRoot);
        VersionInfo.AssetRootPath = () => AssetRoot;
    }

    private string AssetRoot { get; }

    [Fact]
    public void Initialize_PackagedFiles_GiveTheirValues()
    {
        Application.DataPath = Path.Combine(RepoPaths.FindRepoRoot()!, "content");

        RunInitialize();

        Assert.Equal(("1.0.0", 1000000), (VersionInfo.PackageVersionName, VersionInfo.PackageVersionCode));
        Assert.Equal(("1.0.0", 1000000), (VersionInfo.AssemblyVersionName, VersionInfo.AssemblyVersionCode));
        Assert.Equal(("1.0.0", 1000000), (VersionInfo.ResourceVersionName, VersionInfo.ResourceVersionCode));
        Assert.False(VersionInfo.IsPreview);
        Assert.True(Logged("path is not Exists:" + AssetRoot + "Resource.ini_"));
        Assert.True(Logged("[VersionInfo] BuildMode: " + Build.BuildName + "  CurrentVersion:1.0.0/1000000   AppVersion: " + Application.Version));
    }

    [Fact]
    public void Initialize_UpdatedResourceFileAndOddLines_UpdatedFileWinsAndOddLinesSkipped()
    {
        string data = Path.Combine(Root, "pkg");
        Directory.CreateDirectory(Path.Combine(data, "StreamingAssets"));
        // The odd lines probe the parser: one without an equals sign and one without a key are
        // skipped, blanks and tabs around keys and values are trimmed, and the later
        // PackageVersionName wins, so 1.2.4 gives 1000000 + 2 * 10000 + 4 * 100 = 1020400.
        File.WriteAllText(Path.Combine(data, "StreamingAssets", "Version.ini"),
            "PackageVersionName = 1.2.3\r\nno equals here\r\n = orphan\r\nAssemblyVersionName =   \r\n\tIsPreview\t=\ttrue  \r\nPackageVersionName = 1.2.4\n");
        File.WriteAllText(Path.Combine(data, "StreamingAssets", "Resource.ini"), "ResourceVersionName = 9.9.9\n");
        File.WriteAllText(AssetRoot + "Resource.ini_", "ResourceVersionName = 2.0.1\n");
        Application.DataPath = data;

        RunInitialize();

        Assert.Equal(("1.2.4", 1020400), (VersionInfo.PackageVersionName, VersionInfo.PackageVersionCode));
        Assert.Equal("", VersionInfo.AssemblyVersionName);
        Assert.Equal("", VersionInfo.GetString("", true));
        Assert.True(VersionInfo.IsPreview);
        Assert.Equal(("2.0.1", 2000100), (VersionInfo.ResourceVersionName, VersionInfo.ResourceVersionCode));
        Assert.False(Logged("path is not Exists:"));
    }

    [Fact]
    public void Initialize_NoFiles_DefaultsAndCompletes()
    {
        Application.DataPath = Path.Combine(Root, "nothing");

        RunInitialize();

        Assert.Equal(Application.Version, VersionInfo.PackageVersionName);
        Assert.Equal("", VersionInfo.ResourceVersionName);
        Assert.Equal(2, EngineLog.Captured().Count(e => e.Type == LogType.Error && e.Message.Contains("Cannot find file", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Parts weigh 1000000, 10000, 100 and 1, and a part that is no number counts as 0. With six
    /// parts, 4 and 5 both add at weight 1 and 6 adds nothing: 1020300 + 9 = 1020309.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 1020300)]
    [InlineData("1.2.3.4", 1020304)]
    [InlineData("1.2.x", 1020000)]
    [InlineData("1.2.3.4.5.6", 1020309)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void ParseVersion_Parts_WeightedSum(string? version, int code)
    {
        Assert.Equal(code, VersionInfo.ParseVersion(version));
    }

    private void RunInitialize()
    {
        bool done = false;
        Behaviour.StartRoutine(Run(() => done = true));
        RunUntil(() => done);
        Assert.True(VersionInfo.IsInitialized);
    }

    /// <summary>
    /// Yields the nested routine first, so done runs after Initialize has finished and ends the
    /// RunUntil loop.
    /// </summary>
    private static IEnumerator Run(Action done)
    {
        yield return VersionInfo.Initialize();
        done();
    }
}
