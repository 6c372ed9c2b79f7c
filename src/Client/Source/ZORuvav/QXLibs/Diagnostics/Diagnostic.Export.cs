using System.Globalization;
using System.IO.Compression;
using Engine;

namespace ZORuvav;

public static partial class Diagnostic
{
    private const int MaxScannedFolders = 100;

    /// <summary>Full paths of the newest <paramref name="dayCount"/> day folders, newest first; an error gives what was gathered.</summary>
    public static List<string> SearchNewestDateLogFile(int dayCount)
    {
        var result = new List<string>();
        try
        {
            var folders = new DirectoryInfo(LogFileName).GetDirectories();
            Array.Sort(folders, FileNewestOrder);
            for (var i = 0; i < folders.Length && i < dayCount; i++)
            {
                result.Add(folders[i].FullName);
            }
        }
#pragma warning disable CA1031 // Partial results are the answer on failure.
        catch (Exception)
        {
        }
#pragma warning restore CA1031

        return result;
    }

    /// <summary>
    /// The day folders of the log folder (at most 100), each announced on the console, newest first.
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">The log folder does not exist.</exception>
    public static DirectoryInfo[] GetNewestLogFolders()
    {
        var result = new List<DirectoryInfo>();
        foreach (var folder in new DirectoryInfo(LogFileName).EnumerateDirectories())
        {
            EngineLog.Log("scan dir:" + folder.FullName);
            result.Add(folder);
            if (result.Count >= MaxScannedFolders)
            {
                EngineLog.Warning("GetNewestLogFolders out of limit");
                break;
            }
        }

        var folders = result.ToArray();
        Array.Sort(folders, FileNewestOrder);
        return folders;
    }

    /// <summary>
    /// Files of the newest <paramref name="dayCount"/> day folders, newest first by creation time. The walk
    /// stops once <paramref name="fileLimit"/> is used up, so up to <paramref name="fileLimit"/> + 2 files come back.
    /// </summary>
    public static List<FileInfo> SearchNewestLogFilePath(int dayCount, int fileLimit)
    {
        var result = new List<FileInfo>();
        try
        {
            var folders = GetNewestLogFolders();
            for (var i = 0; i < dayCount && i < folders.Length; i++)
            {
                foreach (var file in folders[i].EnumerateFiles())
                {
                    EngineLog.Warning("add file:" + file.FullName);
                    result.Add(file);
                    if (fileLimit-- < 0)
                    {
                        break;
                    }
                }

                if (fileLimit < 0)
                {
                    break;
                }
            }
        }
#pragma warning disable CA1031 // The walk ends with what it gathered.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            EngineLog.Warning(ex.ToString());
            EngineLog.Warning(ex.StackTrace ?? string.Empty);
        }

        result.Sort(FileNewestOrder);
        return result;
    }

    /// <summary>
    /// Writes the newest <paramref name="count"/> log files into a zip archive over <paramref name="stream"/>,
    /// one entry per file named by the file's name; the stream is closed with the archive. Errors pass to the caller.
    /// </summary>
    public static void LogFilesToZipStream(int day, int count, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var files = SearchNewestLogFilePath(day, 300);
        EngineLog.Log("LogFilesToZipStream scan file:" + files.Count.ToString(CultureInfo.InvariantCulture));
        using var archive = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: false);
        for (var i = 0; i < count && i < files.Count; i++)
        {
            var file = files[i];
            byte[] bytes;
            using (var input = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
                bytes = new byte[input.Length];
                input.ReadExactly(bytes);
            }

            var entry = archive.CreateEntry(file.Name);
            entry.LastWriteTime = EngineSeams.LocalNow();
            EngineLog.Warning("LogFilesToZipStream write file:" + file.FullName + " size:" + bytes.Length.ToString(CultureInfo.InvariantCulture));
            using var output = entry.Open();
            output.Write(bytes);
            output.Flush();
        }
    }
}
