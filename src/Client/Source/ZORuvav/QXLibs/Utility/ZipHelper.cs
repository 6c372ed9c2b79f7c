using Engine;
using ICSharpCode.SharpZipLib.Zip;
using ZORuvav;

/// <summary>
/// Packs the newest day folders of the log into "log.zip" in the storage folder and offers it for sharing.
/// Main thread; one archive at a time (the entry-name prefix is shared).
/// </summary>
public static class ZipHelper
{
    static ZipHelper() => ProcessState.Register(static () => baseSrcFilePath = string.Empty);

    private const string ArchiveName = "log.zip";

    /// <summary>The folder prefix cut from every entry name; set by each <c>CreateZip</c>.</summary>
    public static string baseSrcFilePath { get; private set; } = string.Empty;

    /// <summary>
    /// Closes the current log file, packs the newest <paramref name="iDayCount"/> day folders and shares the
    /// archive. Nothing is written or shared when there is no day folder.
    /// </summary>
    /// <exception cref="IOException">Packing failed; the partial archive is removed and nothing is shared.</exception>
    /// <exception cref="Engine.Java.JavaException">The platform has no share sheet.</exception>
    public static void ZipAndSendLogFolder(int iDayCount = 2)
    {
        List<string> folders = Diagnostic.SearchNewestDateLogFile(iDayCount);
        if (folders.Count == 0)
        {
            return;
        }

        for (int i = 0; i < folders.Count; i++)
        {
            string folder = folders[i].Replace('\\', '/');
            folders[i] = folder.EndsWith('/') ? folder : folder + "/";
        }

        string logRoot = Path.GetFullPath(Diagnostic.LogFileName).Replace('\\', '/');
        Diagnostic.CloseLogFile();
        string archive = ZORuvavConfig.Instance.AppStoragePath + ArchiveName;
        CreateZip(folders, logRoot, archive);
        Native.SendShareFile(archive);
    }

    /// <summary>Packs several folders into one archive, holding the log lock while each folder is packed.</summary>
    public static void CreateZip(List<string> sourceFilePaths, string baseFilePath, string destinationZipFilePath)
    {
        ArgumentNullException.ThrowIfNull(sourceFilePaths);
        Write(baseFilePath, destinationZipFilePath, zip =>
        {
            foreach (string source in sourceFilePaths)
            {
                lock (Diagnostic.writeLock)
                {
                    CreateZipFiles(WithSeparator(source), zip);
                }
            }
        });
    }

    /// <summary>Packs one folder, holding the log lock for the whole archive.</summary>
    public static void CreateZip(string sourceFilePath, string baseFilePath, string destinationZipFilePath)
    {
        ArgumentNullException.ThrowIfNull(sourceFilePath);
        Write(baseFilePath, destinationZipFilePath, zip =>
        {
            lock (Diagnostic.writeLock)
            {
                CreateZipFiles(WithSeparator(sourceFilePath), zip);
            }
        });
    }

    /// <summary>Adds every file below the folder except ".meta" files, in listing order, descending into sub-folders as met.</summary>
    public static void CreateZipFiles(string sourceFilePath, ZipOutputStream stream)
    {
        ArgumentNullException.ThrowIfNull(sourceFilePath);
        ArgumentNullException.ThrowIfNull(stream);
        foreach (string entry in Directory.EnumerateFileSystemEntries(sourceFilePath))
        {
            if (Directory.Exists(entry))
            {
                CreateZipFiles(WithSeparator(entry), stream);
                continue;
            }

            if (entry.EndsWith(".meta", StringComparison.Ordinal))
            {
                continue;
            }

            byte[] bytes;
            using (var input = new FileStream(entry, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
                bytes = new byte[input.Length];
                input.ReadExactly(bytes);
            }

            string name = Path.GetRelativePath(baseSrcFilePath, entry).Replace('\\', '/');
            stream.PutNextEntry(new ZipEntry(name) { DateTime = EngineSeams.LocalNow(), Size = bytes.Length });
            stream.Write(bytes, 0, bytes.Length);
            stream.CloseEntry();
        }
    }

    /// <summary>Makes the archive anew at level 9; on failure it is closed and removed, and the failure passes on.</summary>
    private static void Write(string baseFilePath, string destinationZipFilePath, Action<ZipOutputStream> pack)
    {
        ArgumentNullException.ThrowIfNull(baseFilePath);
        ArgumentNullException.ThrowIfNull(destinationZipFilePath);
        baseSrcFilePath = baseFilePath;
        try
        {
            using var file = new FileStream(destinationZipFilePath, FileMode.Create, FileAccess.Write, FileShare.None);
            using var zip = new ZipOutputStream(file);
            zip.SetLevel(9);
            pack(zip);
            zip.Finish();
        }
        catch
        {
            TryDelete(destinationZipFilePath);
            throw;
        }
    }

    private static string WithSeparator(string folder) =>
        folder.EndsWith(Path.DirectorySeparatorChar) || folder.EndsWith('/') ? folder : folder + Path.DirectorySeparatorChar;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error("[ZipHelper]cannot remove " + path + ": " + e.Message);
        }
    }
}
