/*
 * Tests how QXAssetDatabase reads catalogues and which source wins when several describe the same
 * bundle. A catalogue is text: a version header, a second line, then two lines per bundle,
 * name|crc|hash followed by its assets as name,size entries split by bars. Records come from the
 * package (Internal), a downloaded update (External), cloud folders and attached
 * AdditionalBundles. Most tests load small texts through the shared Db, reset for each case by
 * ResourceFixture, and tell the sources apart by CRC.
 */
using Engine;
using ZORuvav;

namespace Client.Tests.Resource;

public sealed class QXAssetDatabaseTests : ResourceFixture
{
    /// <summary>
    /// Mixed case on purpose: both halves must parse to the same 64-bit number.
    /// </summary>
    private const string HashA = "0123456789abcdef0123456789ABCDEF";

    /// <summary>
    /// The version is the number after the equals sign, or the whole line if there is none. Spaces
    /// around it are dropped and a minus sign is allowed.
    /// </summary>
    [Theory]
    [InlineData("ver=345", 345)]
    [InlineData("345", 345)]
    [InlineData("Linux= -12 ", -12)]
    public void Load_Header_SetsResourceVersion(string header, int expected)
    {
        Db.Load(header + "\nff\n");
        Assert.Equal(expected, Db.ResourceVersion);
    }

    /// <summary>
    /// Nothing after the sign, no number, two signs, and an empty text. The version must stay 0
    /// after the failure.
    /// </summary>
    [Theory]
    [InlineData("ver=")]
    [InlineData("ver=abc")]
    [InlineData("a=b=7")]
    [InlineData("")]
    public void Load_UnreadableHeader_Throws(string header)
    {
        Assert.Throws<FormatException>(() => Db.Load(header));
        Assert.Equal(0, Db.ResourceVersion);
    }

    [Fact]
    public void Load_AssetLine_KeepsTwoPartEntriesWithSizes()
    {
        // Traced: "a,10" is kept with size 10, "b" has no comma and is dropped, "c,x" is kept with
        // size 0 because x is no number, and ",5" is kept with an empty name. A fourth field after
        // the hash is ignored, and Windows line ends are accepted.
        Db.Load("v=1\r\n\r\nui/a.assetpk|42|" + HashA + "|extra\r\na,10|b|c,x|,5\r\nui/b.assetpk|7|" + HashA + "\r\n\r\n");

        var a = Db.GetAssetbundleDesc("ui/a.assetpk", BundleLocation.Internal)!;
        Assert.Equal(42u, a.CRC);
        Assert.Equal(new Hash128(0x0123456789abcdef, 0x0123456789abcdef), a.Hash);
        Assert.Equal(["a", "c", string.Empty], a.Assets!.Select(x => x.AssetName));
        Assert.Equal([10, 0, 5], a.Assets!.Select(x => x.MemorySize));
        // A blank asset line gives an empty list, not null.
        Assert.Empty(Db.GetAssetbundleDesc("ui/b.assetpk", BundleLocation.Internal)!.Assets!);
    }

    /// <summary>
    /// Trailing letters, a negative CRC, a short hash and a missing hash each make the record
    /// unreadable.
    /// </summary>
    [Theory]
    [InlineData("c.assetpk|12x|" + HashA)]
    [InlineData("c.assetpk|-1|" + HashA)]
    [InlineData("c.assetpk|12|" + "0123")]
    [InlineData("c.assetpk|12")]
    public void Load_UnreadableCrcOrHash_KeepsEarlierRecordsAndLogsOneError(string third)
    {
        // The bad record stands third of four, to show that reading stops there: a and b stay,
        // while d is lost although it is well formed.
        Db.Load("v=1\n\na.assetpk|1|" + HashA + "\nx,1\nb.assetpk|2|" + HashA + "\n\n" + third + "\nz,1\nd.assetpk|4|" + HashA + "\n\n");

        Assert.NotNull(Db.GetAssetbundleDesc("a.assetpk", BundleLocation.Internal));
        Assert.NotNull(Db.GetAssetbundleDesc("b.assetpk", BundleLocation.Internal));
        Assert.Null(Db.GetAssetbundleDesc("c.assetpk", BundleLocation.Internal));
        Assert.Null(Db.GetAssetbundleDesc("d.assetpk", BundleLocation.Internal));
        // The record named after the platform is added by the loader itself, with CRC 0, even when
        // reading stopped early.
        Assert.Equal(0u, Db.GetAssetbundleDesc("Linux", BundleLocation.Internal)!.CRC);
        Assert.Single(Lines(LogType.Error));
        Assert.Equal(1, Count("Loading Success"));
    }

    /// <summary>
    /// These throw instead of keeping a part: the same name twice, a record at the end of the text
    /// without its asset line, and a listed name equal to the loader's own platform record.
    /// </summary>
    [Theory]
    [InlineData("v=1\n\na.assetpk|1|" + HashA + "\n\na.assetpk|2|" + HashA + "\n\n")]
    [InlineData("v=1\n\na.assetpk|1|" + HashA)]
    [InlineData("v=1\n\nLinux|1|" + HashA + "\n\n")]
    public void Load_RepeatedNameMissingAssetLineOrPlatformRecord_Throws(string text)
    {
        Assert.Throws<InvalidDataException>(() => Db.Load(text));
    }

    [Fact]
    public void Load_StopsAtNul()
    {
        // Text after the NUL would be an unreadable record and log an error, so the empty error
        // list proves it was not read.
        Db.Load("v=1\n\na.assetpk|1|" + HashA + "\n\n\0garbage|x\n");
        Assert.NotNull(Db.GetAssetbundleDesc("a.assetpk", BundleLocation.Internal));
        Assert.Empty(Lines(LogType.Error));
    }

    /// <summary>
    /// Names become file paths, so a parent step, a leading slash, a backslash, an empty part and a
    /// colon are all refused.
    /// </summary>
    [Theory]
    [InlineData("../evil")]
    [InlineData("/abs")]
    [InlineData("a\\b")]
    [InlineData("a//b")]
    [InlineData("c:x")]
    public void Load_NameNotPlainRelativePath_RefusesRecord(string name)
    {
        Db.Load("v=1\n\n" + name + "|1|" + HashA + "\n\nok.assetpk|2|" + HashA + "\n\n");
        Assert.Null(Db.GetAssetbundleDesc(name, BundleLocation.Internal));
        // A refused name skips just its own record, unlike a bad CRC, which ends the reading.
        Assert.NotNull(Db.GetAssetbundleDesc("ok.assetpk", BundleLocation.Internal));
        Assert.Equal(1, Count("Refused bundle name:" + name));
    }

    /// <summary>
    /// An update must be greater than the package and share its base version. 1200010 passes over
    /// 1200000; 1300001 is greater but of another base; equal and lower versions fail.
    /// </summary>
    [Theory]
    [InlineData(1200000, 1200010, true)]
    [InlineData(1200000, 1300001, false)]
    [InlineData(1200000, 1200000, false)]
    [InlineData(1200010, 1200000, false)]
    public void LoadExternal_GreaterWithinBaseVersion_Applies(int package, int update, bool applies)
    {
        Db.Load("Linux=" + package + "\n\na.assetpk|1|" + HashA + "\n\n");
        File.WriteAllText(UpdateCatalogue, "Linux=" + update + "\n\na.assetpk|9|" + HashA + "\n\n");
        Directory.CreateDirectory(UpdateBundles);
        File.WriteAllText(UpdateBundles + "a.assetpk", "x");

        Db.LoadExternal();

        // Both lines are logged in all four cases, since the update's header must be read before
        // it can be judged.
        Assert.Equal(1, Count("Start loading external AssetDatabase.manifest:" + UpdateCatalogue));
        Assert.Equal(1, Count("external ResourceVersion:" + update));
        Assert.Equal(applies ? update : package, Db.ResourceVersion);
        // An update that does not apply is deleted, catalogue and bundles alike, so it is not met
        // again at the next start.
        Assert.Equal(applies, File.Exists(UpdateCatalogue));
        Assert.Equal(applies, Directory.Exists(AssetRoot + "AssetBundles"));
        // A CRC of 0 is the answer for a bundle with no record, here an update that was refused.
        Assert.Equal(applies ? 9u : 0u, Db.GetAssetBundleCRC("a.assetpk", BundleLocation.External));
        Assert.Equal(applies ? 1u : 0u, Db.GetAssetBundleCRC("Linux", BundleLocation.External));
        Assert.Equal(0u, Db.GetAssetBundleCRC("Linux", BundleLocation.Internal));
    }

    [Fact]
    public void LoadExternal_NoCatalogue_DeletesUpdateFolder()
    {
        Db.Load("Linux=1\n\n");
        // Bundles without a catalogue cannot be described, so the whole folder is removed.
        Directory.CreateDirectory(UpdateBundles);

        Db.LoadExternal();

        Assert.Equal(1, Count("External AssetDatabase.manifest not exist"));
        Assert.False(Directory.Exists(AssetRoot + "AssetBundles"));
    }

    [Fact]
    public void LoadExternal_PackageNotRead_KeepsUpdateFiles()
    {
        // This update would be valid, but no package catalogue was loaded. Without a version to
        // compare with, the files are kept instead of being deleted as not applying.
        File.WriteAllText(UpdateCatalogue, "Linux=1200010\n\na.assetpk|9|" + HashA + "\n\n");
        Directory.CreateDirectory(UpdateBundles);

        Db.LoadExternal();

        Assert.True(File.Exists(UpdateCatalogue));
        Assert.True(Directory.Exists(UpdateBundles));
        Assert.Null(Db.GetAssetbundleDesc("a.assetpk", BundleLocation.External));
    }

    /// <summary>
    /// The first text fails in its header. The second has a version that would apply but repeats a
    /// record, so it fails after one record was already read, and even that one must not remain.
    /// </summary>
    [Theory]
    [InlineData("Linux=oops\n\n")]
    [InlineData("Linux=1200010\n\na.assetpk|9|" + HashA + "\n\na.assetpk|9|" + HashA + "\n\n")]
    public void LoadExternal_Unparsable_TreatedAsNotApplying(string text)
    {
        Db.Load("Linux=1200000\n\n");
        File.WriteAllText(UpdateCatalogue, text);

        Db.LoadExternal();

        Assert.Equal(1200000, Db.ResourceVersion);
        Assert.False(File.Exists(UpdateCatalogue));
        Assert.Null(Db.GetAssetbundleDesc("a.assetpk", BundleLocation.External));
        Assert.Single(Lines(LogType.Error));
    }

    /// <summary>
    /// With a spliter of 100000, 1234567 and 1299999 both have base 12, while 1300000 has 13. A
    /// spliter of 0 must not cause a division error, and 5 and 7 then count as the same base.
    /// </summary>
    [Theory]
    [InlineData(100000, 1234567, 1299999, true)]
    [InlineData(100000, 1234567, 1300000, false)]
    [InlineData(0, 5, 7, true)]
    [InlineData(-1, 5, 5, true)]
    public void ToBaseVersion_SameBase(int spliter, int a, int b, bool same)
    {
        ZORuvavConfig.Instance = new SpliterConfig(spliter);
        Assert.Equal(same, QXAssetDatabase.ToBaseVersion(a) == QXAssetDatabase.ToBaseVersion(b));
    }

    [Fact]
    public void GetAssetbundleDescAuto_LooksUpAdditionalCloudExternalInternal()
    {
        // Each CRC marks its source: 1 and 2 the package, 3 the update, 5 the cloud, 6 the
        // additional bundles.
        Db.Load("Linux=1200000\n\nx.assetpk|1|" + HashA + "\n\ny.assetpk|2|" + HashA + "\n\n");
        File.WriteAllText(UpdateCatalogue, "Linux=1200001\n\nx.assetpk|3|" + HashA + "\n\n");
        Db.LoadExternal();
        Assert.Equal(3u, Db.GetAssetbundleDescAuto("x.assetpk")!.CRC);
        // The update lists only x, so y falls through to the package.
        Assert.Equal(2u, Db.GetAssetbundleDescAuto("y.assetpk")!.CRC);

        var cloudRoot = QXAssetDatabase.GetCloudAssetBundleRootPath();
        WriteCloud(cloudRoot, "y.assetpk", 5);
        Assert.Equal(5u, Db.GetCloudAssetbundleDesc("y.assetpk")!.bundleDesc!.CRC);
        Assert.Equal(5u, Db.GetAssetbundleDescAuto("y.assetpk")!.CRC);

        var extra = Path.Combine(Root, "extra");
        WriteCloud(extra, "y.assetpk", 6);
        var additional = new AdditionalBundles(extra, "y.assetpk");
        additional.Load();
        // Maps a name that no source lists to a fallback name, used when the lookup of the first
        // name finds nothing.
        additional.ConfigDefaultBundle("alias.assetpk", "x.assetpk");
        additional.ConfigDefaultBundle("alias2.assetpk", "y.assetpk");
        Db.AttachAdditionalBundles(additional);

        Assert.Equal(6u, Db.GetAssetbundleDescAuto("y.assetpk")!.CRC);
        Assert.Equal(3u, Db.GetAssetbundleDescAuto("alias.assetpk")!.CRC);

        // The fallback name goes to the update and package records only.
        Assert.Equal(2u, Db.GetAssetbundleDescAuto("alias2.assetpk")!.CRC);

        // The second attach is logged and not added, so a single detach removes the bundle and the
        // next one has nothing left to remove.
        Db.AttachAdditionalBundles(additional);
        Assert.Equal(1, Count("AttachAdditionalBundles 重复的Additional资源：y.assetpk"));
        Db.DetachAdditionalBundles(additional);
        Db.DetachAdditionalBundles(additional);
        Assert.Equal(1, Count("DetachAdditionalBundles Detach Additional失败：y.assetpk"));
        // With the additional record gone, the cloud record is next in line again.
        Assert.Equal(5u, Db.GetAssetbundleDescAuto("y.assetpk")!.CRC);
    }

    [Fact]
    public void GetAssetDesc_ExactThenIgnoringCase()
    {
        // "Icon" has no exact match and finds "icon" with size 4. "other" must give 6, its exact
        // match, although "Other" with size 5 stands earlier in the line.
        Db.Load("v=1\n\nb.assetpk|1|" + HashA + "\nicon,4|Other,5|other,6\n");
        Assert.Equal(4, Db.GetAssetDesc("b.assetpk", "Icon", BundleLocation.Internal)!.MemorySize);
        Assert.Equal(6, Db.GetAssetDesc("b.assetpk", "other", BundleLocation.Internal)!.MemorySize);
        Assert.Null(Db.GetAssetDesc("b.assetpk", string.Empty, BundleLocation.Internal));
        Assert.Null(Db.GetAssetDesc("b.assetpk", "icon", BundleLocation.External));
    }

    [Theory]
    [InlineData("a\\", "/b")]
    [InlineData("a", "\\b")]
    [InlineData("a/", "b")]
    public void CombinePath_JoinsWithOneSlash(string folder, string sub) =>
        Assert.Equal("a/b", AdditionalBundles.CombinePath(folder, sub));

    [Fact]
    public void CheckAssetVariante_AppendsOnlyWhenSuffixedBundleIsCatalogued()
    {
        // The suffix goes after the full bundle name, extension included, so the catalogue must
        // list it in that form.
        Db.Load("v=1\n\nui/main.assetpk_high|1|" + HashA + "\n\n");
        ResourceVariante.SetVarianteName("_high");
        string bundle = "ui/main.assetpk", asset = "Main";
        Assert.True(ResourceVariante.CheckAssetVariante(ref bundle, ref asset));
        Assert.Equal(("ui/main.assetpk_high", "Main_high"), (bundle, asset));

        string other = "ui/other.assetpk", otherAsset = "Other";
        // When the suffixed bundle is not listed, both ref arguments must keep their values, since
        // the caller goes on to load with them.
        Assert.False(ResourceVariante.CheckAssetVariante(ref other, ref otherAsset));
        Assert.Equal(("ui/other.assetpk", "Other"), (other, otherAsset));
    }

    [Fact]
    public void GetCloudAssetbundleDesc_NameLeavingRoot_RefusedWithoutTouchingFiles()
    {
        // WriteCloud makes a folder of this name with the bundle inside, hence the directory check
        // at the end. The target really exists, so the null answer comes from the refusal and not
        // from a missing folder.
        var outside = Path.Combine(Root, "storage", "outside.assetpk");
        WriteCloud(Path.Combine(Root, "storage"), "outside.assetpk", 1);
        Assert.Null(Db.GetCloudAssetbundleDesc("../outside.assetpk"));
        Assert.Equal(1, Count("Refused bundle name:../outside.assetpk"));
        Assert.True(Directory.Exists(outside));
    }

    [Fact]
    public void ClearLocalStorageCloudDescCache_At99_DeletesOldest20AndForgetsThem()
    {
        var root = QXAssetDatabase.GetCloudAssetBundleRootPath();
        var start = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        for (var i = 0; i < 99; i++)
        {
            var catalogue = WriteCloud(root, "c" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture), (uint)i);
            // Write times one minute apart fix the order of age, with c00 the oldest.
            File.SetLastWriteTimeUtc(catalogue, start.AddMinutes(i));
        }

        Assert.NotNull(Db.GetCloudAssetbundleDesc("c00"));
        // Sets the time again after the lookup, so that c00 stays the oldest whatever the lookup
        // did to its catalogue.
        File.SetLastWriteTimeUtc(root + "c00/AssetDatabase.manifest", start);
        Assert.NotNull(Db.GetCloudAssetbundleDesc("c98"));

        Db.ClearLocalStorageCloudDescCache();

        // 99 - 20 leaves 79 folders, and the count stands one higher because each call also adds
        // one. The second call below is under the limit, so it deletes nothing and only raises the
        // count to 81.
        Assert.Equal(80, Db.cacheFileCount);
        Assert.Equal(79, Directory.GetDirectories(root).Length);
        Assert.False(Directory.Exists(root + "c19"));
        Assert.True(Directory.Exists(root + "c20"));
        // c00 was looked up earlier, so its record must leave memory along with its folder. c98
        // was looked up too and must survive.
        Assert.Null(Db.GetAssetbundleDescAuto("c00"));
        Assert.NotNull(Db.GetAssetbundleDescAuto("c98"));

        Db.ClearLocalStorageCloudDescCache();
        Assert.Equal(81, Db.cacheFileCount);
        Assert.Equal(79, Directory.GetDirectories(root).Length);
    }

    [Fact]
    public void GetCloudAssetbundleDesc_FolderWrittenOrStorageMovedAfterALookup_LooksAgain()
    {
        // A failed lookup must not be remembered, or the folder written next would stay unseen.
        Assert.Null(Db.GetCloudAssetbundleDesc("y.assetpk"));
        WriteCloud(QXAssetDatabase.GetCloudAssetBundleRootPath(), "y.assetpk", 5);
        Assert.Equal(5u, Db.GetCloudAssetbundleDesc("y.assetpk")!.bundleDesc!.CRC);

        // Another storage folder: its cloud folder is the one looked in.
        ZORuvavConfig.Instance = new StorageConfig(Path.Combine(Root, "other-storage") + "/");
        // Drops the database that served the old folder. Db asks for the instance on each use, so
        // the calls below reach the new one.
        QXAssetDatabase.ResetForTests();
        var movedRoot = QXAssetDatabase.GetCloudAssetBundleRootPath();
        Assert.StartsWith(Path.Combine(Root, "other-storage"), movedRoot, StringComparison.Ordinal);
        // The old folder still holds y.assetpk with CRC 5, so null proves that neither its files
        // nor its record are used any more.
        Assert.Null(Db.GetCloudAssetbundleDesc("y.assetpk"));
        WriteCloud(movedRoot, "y.assetpk", 7);
        Assert.Equal(7u, Db.GetCloudAssetbundleDesc("y.assetpk")!.bundleDesc!.CRC);
    }

    /// <summary>A cloud-style folder: root/name/ with the bundle file and its catalogue; answers the catalogue path.</summary>
    private static string WriteCloud(string root, string name, uint crc)
    {
        var folder = AdditionalBundles.CombinePath(root, name);
        Directory.CreateDirectory(folder);
        // Plain text will do, because these tests look up descriptions and never open the bundle.
        File.WriteAllText(AdditionalBundles.CombinePath(folder, name), "bundle");
        var catalogue = AdditionalBundles.CombinePath(folder, "AssetDatabase.manifest");
        // The single record carries the folder's own name, the name by which the bundle is looked
        // up.
        File.WriteAllText(catalogue, "cloud=1\n\n" + name + "|" + crc + "|" + HashA + "\nz,1\n");
        return catalogue;
    }

    private sealed class StorageConfig(string storage) : ZORuvavConfig
    {
        public override string AppStoragePath => storage;
    }

    /// <summary>
    /// Lets one test run with several spliters, which ToBaseVersion takes from the current config.
    /// </summary>
    private sealed class SpliterConfig(int spliter) : ZORuvavConfig
    {
        public override int BaseVersionSpliter => spliter;
    }
}
