/*
 * Exercises ZipHelper.ZipAndSendLogFolder against real folders: day folders go in under the log
 * folder, and log.zip and a recorded ShareFile call are expected out. The constructor redirects
 * the process-wide data path, config and Java runtime to test doubles, and the explicit Dispose
 * puts them back. Because that state is global, the class runs in the serial engine collection.
 * The tests cover which days and files are packed, an empty log folder, logging that continues
 * after packing, and a failure halfway.
 */
using System.IO.Compression;
using Client.Tests.Diagnostics;
using Client.Tests.Native;
using Engine;
using Engine.Java;
using ZORuvav;

namespace Client.Tests.Utility;

[Collection(SerialEngineCollection.Name)]
public sealed class ZipHelperTests : DiagnosticFixture, IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so both saved values are the ones in
    /// force before this test replaces them.
    /// </summary>
    private readonly ZORuvavConfig _savedConfig = ZORuvavConfig.Instance;
    private readonly string _savedData = Application.PersistentDataPath;
    private readonly FakeUtilRuntime _java = new();

    public ZipHelperTests()
    {
        Application.PersistentDataPath = Path.Combine(Root, "data");
        ZORuvavConfig.Instance = ZORuvavConfig.bindConfig(new Priority5());
        JavaRuntime.Register(_java);
    }

    /// <summary>
    /// Read through the current config on each access. It has to name the path ZipHelper writes, or
    /// the checks that no archive exists would pass without proving anything.
    /// </summary>
    private static string Archive => ZORuvavConfig.Instance.AppStoragePath + "log.zip";

    void IDisposable.Dispose()
    {
        JavaRuntime.Unregister();
        ZORuvavConfig.Instance = _savedConfig;
        Application.PersistentDataPath = _savedData;
        // Resolves to the inherited Dispose, since an explicit interface implementation cannot be
        // called by its simple name; this is no recursion.
        Dispose();
    }

    [Fact]
    public void ZipAndSendLogFolder_ThreeDays_ArchiveHoldsTheTwoNewestWithoutMetaFilesAndIsShared()
    {
        Day("2024_01_01", 1, "a.log");
        Day("2024_01_02", 2, "b.log", "b.log.meta", "sub/c.log");
        Day("2024_01_03", 3, "d.log");

        ZipHelper.ZipAndSendLogFolder();

        using ZipArchive zip = ZipFile.OpenRead(Archive);
        // Sorting makes the check independent of the order in which folders are enumerated.
        Assert.Equal(["2024_01_02/b.log", "2024_01_02/sub/c.log", "2024_01_03/d.log"], zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));
        using (var reader = new StreamReader(zip.GetEntry("2024_01_02/sub/c.log")!.Open()))
        {
            Assert.Equal("sub/c.log text", reader.ReadToEnd());
        }

        var share = Assert.Single(_java.Calls, c => c.Method == "ShareFile");
        Assert.Equal(Archive, share.Args[0]);
    }

    [Fact]
    public void ZipAndSendLogFolder_NoDayFolders_NoArchiveAndNoShare()
    {
        ZipHelper.ZipAndSendLogFolder();

        Assert.False(File.Exists(Archive));
        Assert.Empty(_java.Calls);
    }

    [Fact]
    public void ZipAndSendLogFolder_AfterPacking_TheNextLineGoesIntoTheSameFile()
    {
        Diagnostic.Log("before the archive");
        string current = Diagnostic.CurrentFilePath!;

        ZipHelper.ZipAndSendLogFolder(1);
        Diagnostic.Log("after the archive");

        Assert.Equal(current, Diagnostic.CurrentFilePath);
        string text = ReadAll(current);
        Assert.Contains("before the archive", text, StringComparison.Ordinal);
        Assert.Contains("after the archive", text, StringComparison.Ordinal);
        using ZipArchive zip = ZipFile.OpenRead(Archive);
        Assert.Equal(Path.GetFileName(Path.GetDirectoryName(current)) + "/" + Path.GetFileName(current), Assert.Single(zip.Entries).FullName);
    }

    [Fact]
    public void ZipAndSendLogFolder_UnreadableFile_FailsWithoutArchiveShareOrHeldLock()
    {
        string day = Day("2024_01_02", 2, "b.log");
        // A dangling link is listed with the folder but cannot be opened, which fails even for a
        // privileged user.
        File.CreateSymbolicLink(Path.Combine(day, "gone.log"), Path.Combine(Root, "missing"));

        Assert.ThrowsAny<IOException>(() => ZipHelper.ZipAndSendLogFolder());

        Assert.False(File.Exists(Archive));
        Assert.Empty(_java.Calls);
        bool free = false;
        // Monitor is re-entrant, so a lock still held by the test thread could only be noticed
        // from another thread.
        var other = new Thread(() =>
        {
            free = Monitor.TryEnter(Diagnostic.writeLock);
            if (free)
            {
                Monitor.Exit(Diagnostic.writeLock);
            }
        });
        other.Start();
        Assert.True(other.Join(TimeSpan.FromSeconds(10)));
        Assert.True(free);
    }

    private string Day(string name, int order, params string[] files)
    {
        string folder = Path.Combine(LogFolder, name);
        foreach (string file in files)
        {
            string path = Path.Combine(folder, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, file + " text");
        }

        // Needs at least one file, because only the loop creates the folder. The order doubles as
        // the day of January, so it must be 1 to 31.
        Directory.SetCreationTime(folder, new DateTime(2024, 1, order, 0, 0, 0, DateTimeKind.Local));
        return folder;
    }
}
