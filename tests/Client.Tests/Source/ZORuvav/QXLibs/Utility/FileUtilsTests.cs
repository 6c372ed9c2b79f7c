/*
 * Checks file checksums, lengths, reads, directory creation and zip extraction against real files.
 * Each test instance works in its own temporary folder, which also takes the diagnostic log, and
 * Write puts the sample files there. Archives are built inside the tests so that their entry names
 * and password are known. Several cases reopen a file with exclusive access to prove that the
 * helper has let go of it.
 */
using System.IO.Compression;
using System.Text;
using ICSharpCode.SharpZipLib.Zip;
using ZORuvav;

namespace Client.Tests.Utility;

[Collection("Diagnostic")]
public sealed class FileUtilsTests : IDisposable
{
    /// <summary>
    /// The random part keeps test instances apart, so deleting one folder can't remove another's
    /// files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fileutils-" + Guid.NewGuid().ToString("N"));

    public FileUtilsTests()
    {
        Directory.CreateDirectory(_root);
        Diagnostic.ResetForTests();
        Diagnostic.LogFileName = _root + "/log/";
    }

    public void Dispose()
    {
        // Logging is reset first, because its log path lies inside the folder deleted next.
        Diagnostic.ResetForTests();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// "k25" is chosen for its small checksum, which shows the padding to eight digits.
    /// </summary>
    [Theory]
    [InlineData("123456789", "CBF43926")]
    [InlineData("k25", "00006D81")]
    [InlineData("", "00000000")]
    public void getCRCString_KnownContents_PaddedUpperHex(string content, string expected)
    {
        var path = Write("f.bin", Encoding.ASCII.GetBytes(content));

        Assert.Equal(expected, FileUtils.getCRCString(path));
    }

    [Fact]
    public void MissingFile_NeutralResults()
    {
        var path = _root + "/none";

        Assert.Equal("00000000", FileUtils.getCRCString(path));
        Assert.Equal(-1, FileUtils.getFileLength(path));
        Assert.Null(FileUtils.getDataFromFile(path));
        // Nothing could be read, so the covered length is 0 and the checksum stays 0 as well.
        Assert.Equal(0, FileUtils.TryGetCRC(path, out var crc, 0, 10));
        Assert.Equal(0u, crc);
    }

    /// <summary>
    /// The file has 2560 bytes. Offset -5 is raised to 0 with the length still 10; offset 5 with
    /// length 100000 is cut to 2560 - 5 = 2555; offset 2560 is the end, so nothing is covered.
    /// </summary>
    [Theory]
    [InlineData(-5, 10, 10, 0x456CD746u)]
    [InlineData(5, 100000, 2555, 0xD26313B0u)]
    [InlineData(2560, 10, 0, 0u)]
    [InlineData(0, 0, 0, 0u)]
    public void TryGetCRC_Ranges_CoversClampedRange(long offset, long length, long expectedCovered, uint expectedCrc)
    {
        var data = Enumerable.Range(0, 2560).Select(i => (byte)i).ToArray();
        var path = Write("r.bin", data);

        var covered = FileUtils.TryGetCRC(path, out var crc, offset, length);

        Assert.Equal(expectedCovered, covered);
        Assert.Equal(expectedCrc, crc);

        // Every return closes the file.
        using var exclusive = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
    }

    [Fact]
    public void getMD5_KnownContent_UpperHex()
    {
        var path = Write("m.txt", Encoding.ASCII.GetBytes("abc"));

        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", FileUtils.getMD5(path));
    }

    [Fact]
    public void ExtractZipFile_EntriesEscapingFolder_SkippedOthersLand()
    {
        var archive = _root + "/a.zip";
        // Both the archive and its stream are closed at the end of this block, since the zip
        // directory is written only when the archive is disposed.
        using (var stream = File.Create(archive))
        using (var writer = new ZipArchive(stream, ZipArchiveMode.Create))
        {
            // Four of the names would land outside the output folder: two start with "../", one
            // climbs out through "sub/", and one is absolute. The other three must be extracted.
            foreach (var name in new[] { "../evil.txt", "good.txt", "a\\b.txt", "../out2/x.txt", "sub/../../evil2.txt", "/abs.txt", "sub/ok.txt" })
            {
                using var entry = new StreamWriter(writer.CreateEntry(name).Open());
                entry.Write("data:" + name);
            }
        }

        var outFolder = _root + "/out";

        FileUtils.ExtractZipFile(archive, outFolder, null);

        Assert.Equal("data:good.txt", File.ReadAllText(outFolder + "/good.txt"));
        // The backslash in the entry name acts as a folder separator.
        Assert.Equal("data:a\\b.txt", File.ReadAllText(outFolder + "/a/b.txt"));
        Assert.Equal("data:sub/ok.txt", File.ReadAllText(outFolder + "/sub/ok.txt"));
        Assert.False(File.Exists(_root + "/evil.txt"));
        Assert.False(File.Exists(_root + "/evil2.txt"));
        Assert.False(Directory.Exists(_root + "/out2"));
        Assert.False(File.Exists("/abs.txt"));
        // The exact count shows that no skipped entry was written inside the folder under a
        // changed name.
        Assert.Equal(3, Directory.GetFiles(outFolder, "*", SearchOption.AllDirectories).Length);
        // The root holds only the archive and the output folder, so nothing escaped beside them.
        Assert.Equal(new[] { "a.zip", "out" }, Directory.GetFileSystemEntries(_root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ExtractZipFile_Password_RightExtractsWrongThrowsAndClosesArchive()
    {
        var archive = _root + "/p.zip";
        // Setting a password on the stream makes it encrypt the entry, which the test needs for
        // both the right and the wrong password.
        using (var stream = File.Create(archive))
        using (var zip = new ZipOutputStream(stream) { Password = "secret" })
        {
            zip.PutNextEntry(new ZipEntry("inner.txt"));
            zip.Write(Encoding.ASCII.GetBytes("hidden"));
            zip.CloseEntry();
        }

        FileUtils.ExtractZipFile(archive, _root + "/ok", "secret");
        Assert.Equal("hidden", File.ReadAllText(_root + "/ok/inner.txt"));

        Assert.ThrowsAny<Exception>(() => FileUtils.ExtractZipFile(archive, _root + "/bad", "wrong"));
        // Opening with no sharing would throw if the failed extraction still held the archive.
        using var exclusive = new FileStream(archive, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
    }

    [Fact]
    public void CreateDirectory_Failure_LoggedNotThrown()
    {
        // A plain file where a parent folder is needed makes the directory creation fail.
        var blocker = Write("blocker", [1]);

        FileUtils.CreateDirectory(blocker + "/sub");

        Assert.Contains(Engine.EngineLog.Captured(), e => e.Type == Engine.LogType.Error && e.Message.Contains("FileUtil BwWriteString:", StringComparison.Ordinal));
    }

    private string Write(string name, byte[] data)
    {
        var path = _root + "/" + name;
        File.WriteAllBytes(path, data);
        return path;
    }
}
