/*
 * Checks the log's read side: which files and folders come back as newest, and how they are packed
 * into a zip. The searches run on folders with creation times set by hand, while the zip test
 * first logs a real line. Both rely on the fixture for an empty folder and a fixed clock.
 */
using System.IO.Compression;
using ZORuvav;

namespace Client.Tests.Diagnostics;

[Collection("Diagnostic")]
public sealed class DiagnosticExportTests : DiagnosticFixture
{
    [Fact]
    public void SearchNewestLogFilePath_Allowance_StopsAfterAllowancePlusTwoFiles()
    {
        for (var day = 0; day < 3; day++)
        {
            var folder = LogFolder + "d" + day;
            Directory.CreateDirectory(folder);
            for (var f = 0; f < (day == 0 ? 4 : 2); f++)
            {
                File.WriteAllText(folder + "/f" + f + ".log", "x");
                // Later files get later minutes, so f3 is the newest of d0 and newest-first order
                // runs from f3 down to f0.
                File.SetCreationTime(folder + "/f" + f + ".log", Start.AddDays(-day).AddMinutes(f));
            }

            Directory.SetCreationTime(folder, Start.AddDays(-day));
        }

        var all = Diagnostic.SearchNewestLogFilePath(2, 300);
        var limited = Diagnostic.SearchNewestLogFilePath(3, 1);

        Assert.Equal(new[] { "d0/f3.log", "d0/f2.log", "d0/f1.log", "d0/f0.log", "d1/f1.log", "d1/f0.log" }, all.Select(Relative));
        Assert.Equal(3, limited.Count);
        Assert.All(limited, f => Assert.StartsWith("d0/", Relative(f), StringComparison.Ordinal));
        // An allowance of 2 gives 2 + 2 = 4 files, just as 1 gave 3 above.
        Assert.Equal(4, Diagnostic.SearchNewestLogFilePath(3, 2).Count);
    }

    [Fact]
    public void LogFilesToZipStream_NewestFiles_OneEntryPerFileNameAndStreamClosed()
    {
        Diagnostic.Log("zip me");
        var stream = new MemoryStream();

        Diagnostic.LogFilesToZipStream(1, 5, stream);

        // The export closes the caller's stream, but ToArray still works on a closed MemoryStream.
        Assert.False(stream.CanRead);
        using var archive = new ZipArchive(new MemoryStream(stream.ToArray()), ZipArchiveMode.Read);
        var entry = Assert.Single(archive.Entries);
        Assert.Equal("2024_03_09_14_03_27.log", entry.FullName);
        using var reader = new StreamReader(entry.Open());
        Assert.Contains("]: zip me", reader.ReadToEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void GetNewestLogFolders_MissingFolder_Throws()
    {
        Assert.Throws<DirectoryNotFoundException>(() => Diagnostic.GetNewestLogFolders());
    }

    private string Relative(FileInfo file) => Path.GetRelativePath(LogFolder, file.FullName).Replace('\\', '/');
}
