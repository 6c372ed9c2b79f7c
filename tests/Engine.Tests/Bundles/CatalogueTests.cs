/*
 * Runs the content builder on small source trees and checks what it writes for each platform: the
 * bundles, the text catalogue and the platform's manifest bundle. Each test writes its sources
 * through its own fixture, then builds, then reads the output folders or the returned list.
 * Sources that break a rule must stop the build with a message that tells which rule. The tests
 * that load bundles touch process-wide state, so the class shares the bundle tests' collection.
 */
using System.Text;
using Bundler;

namespace Engine.Tests.Bundles;

[Collection("Engine")]
public sealed class CatalogueTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Build_TwoBundles_WritesCatalogueText()
    {
        var png = ContentFixture.SamplePng();
        var built = _content
            .Write("Bundles/b.assetpk/icon.png", png)
            .Write("Bundles/b.assetpk/note.txt", "abc")
            .Write("Bundles/a/bundle.json", "{}")
            .Write("Bundles/a/Empty.scene.json", "{}")
            .Build(1200007);

        var text = File.ReadAllText(Path.Combine(_content.PlatformFolder(), "AssetDatabase.manifest"), Encoding.UTF8);

        var a = built.Single(b => b.Name == "a");
        var b = built.Single(b => b.Name == "b.assetpk");
        Assert.Equal(Crc32.Compute(File.ReadAllBytes(_content.BundlePath("b.assetpk"))), b.Crc);
        Assert.Matches("^[0-9a-f]{32}$", b.Hash);
        // The first line holds the platform and the version passed to Build. Each bundle then
        // takes two lines: name, checksum and hash, then its assets with their sizes. Bundle a
        // comes first although written last, and its asset line is empty because it holds only a
        // scene. The icon counts 4 * 2 * 4 = 32 bytes of pixels, not its PNG size, and the note
        // its three characters.
        var expected = "Linux=1200007\n0\n"
            + "a|" + a.Crc + "|" + a.Hash + "\n\n"
            + "b.assetpk|" + b.Crc + "|" + b.Hash + "\nicon,32|note,3\n";
        Assert.Equal(expected, text);
    }

    [Fact]
    public void Build_EveryPlatformFolder_GetsSameBundlesAndOwnManifest()
    {
        _content.Write("Bundles/x.assetpk/n.txt", "n").Build();
        var reference = File.ReadAllBytes(_content.BundlePath("x.assetpk", "Android"));

        foreach (var platform in new[] { "Android", "iOS", "OSX", "Windows", "Linux" })
        {
            // Bundle files must match byte for byte across platforms; only the catalogue's first
            // line and the manifest bundle carry the platform's name.
            Assert.Equal(reference, File.ReadAllBytes(_content.BundlePath("x.assetpk", platform)));
            Assert.StartsWith(platform + "=", File.ReadAllText(Path.Combine(_content.PlatformFolder(platform), "AssetDatabase.manifest")), StringComparison.Ordinal);
            Assert.Equal(platform, Bundle.LoadFromFile(_content.BundlePath(platform, platform))?.Name);
        }
    }

    [Fact]
    public void Build_SameSources_SameBytes()
    {
        _content.Write("Bundles/x.assetpk/n.txt", "n");
        var first = _content.Build().Single().Bytes;

        var second = _content.Build().Single().Bytes;

        // Equal bytes mean that nothing that varies between runs, such as the time of the build,
        // gets into a bundle.
        Assert.Equal(first, second);
    }

    [Fact]
    public void ReadResourceVersion_ResourceIni_UsesVersionWeights()
    {
        _content.Write("StreamingAssets/Resource.ini", "ResourceVersionName = 1.2.3\n");

        // The parts weigh 1000000, 10000 and 100, so 1.2.3 gives 1000000 + 20000 + 300.
        Assert.Equal(1020300, ContentBuilder.ReadResourceVersion(Path.Combine(_content.Content, "StreamingAssets", "Resource.ini")));
    }

    [Theory]
    [InlineData("Bundles/a.assetpk/bundle.json", "{\"dependencies\":[\"nope.assetpk\"]}", "unknown bundle")]
    [InlineData("Bundles/b.assetpk/bundle.json", "{\"dependencies\":[\"c.assetpk\"]}", "cycle")]
    [InlineData("Bundles/stray.txt", "x", "outside any bundle")]
    [InlineData("Bundles/Linux/bundle.json", "{}", "platform folder")]
    [InlineData("Bundles/d.assetpk/sub/n.txt", "x", "Two assets")]
    [InlineData("Bundles/d.assetpk/bad.prefab.json", "{\"a\":", "not valid JSON")]
    public void Build_BadSources_Refused(string file, string text, string message)
    {
        // A base tree to which each row adds one bad file. The row's file is written last, so it
        // can also replace one of these. For example, sub/n.txt clashes with n.txt in the same
        // bundle, because the folder is not part of an asset's name.
        _content
            .Write("Bundles/c.assetpk/bundle.json", "{\"dependencies\":[\"b.assetpk\"]}")
            .Write("Bundles/b.assetpk/x.txt", "x")
            .Write("Bundles/d.assetpk/n.txt", "x")
            .Write(file, text);
        // Bundle c depends on b only for the cycle row, where b points back to c. In the others
        // the link is removed, so that the row's own mistake is the one reported.
        if (message != "cycle")
        {
            _content.Write("Bundles/c.assetpk/bundle.json", "{}");
        }

        var error = Assert.Throws<ContentBuildException>(() => _content.Build());

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Compute_CheckValue_MatchesStandardCrc32()
    {
        // These nine digits are the customary check input for CRC-32, so a wrong polynomial, bit
        // order or final inversion would show here.
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
    }
}
