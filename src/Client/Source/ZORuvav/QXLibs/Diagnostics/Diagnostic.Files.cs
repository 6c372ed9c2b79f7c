using System.Globalization;
using Engine;

namespace ZORuvav;

public static partial class Diagnostic
{
    private const long MaxReopenFileSize = 52428800;

    // Every line is flushed at once, so a buffer in the file stream would only copy the bytes a second time.
    private const int FileStreamBufferSize = 0;

    /// <summary>The process-wide log lock: append, close and reset hold it, and so does the log archive while it packs.</summary>
    public static readonly object writeLock = new();

    private static volatile bool s_hasClearOutDateLog;
    private static string? s_logFileDir;
    private static FileStream? s_logFileStream;
    private static StreamWriter? s_logStreamWriter;
#pragma warning disable IDE1006 // A name the system gives, misspelling included.
    private static volatile bool _shutdowned;
#pragma warning restore IDE1006
    private static long s_lastVanishCheckTicks;

    /// <summary>How often an open log file is checked for having vanished (tests shorten it).</summary>
    internal static long VanishCheckIntervalMilliseconds { get; set; } = 1000;

    // Set after a failed append was reported; cleared by the next line that reaches the file.
    private static bool s_fileFailureReported;

    /// <summary>
    /// The log folder, ending with "/": the configuration's log folder, else the persistent-data folder + "/log/".
    /// Computed on first read; setting it replaces it.
    /// </summary>
    public static string LogFileName
    {
        get => s_logFileDir ??= EngineSeams.ConfiguredLogFolder() ?? EngineSeams.PersistentDataPath() + "/log/";
        set => s_logFileDir = value;
    }

    /// <summary>
    /// Folder the current log file is copied to for the user (the device's download folder on a phone);
    /// defaults to the user's download folder, ending with "/".
    /// </summary>
    public static string DownloadFolder { get; set; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), "Downloads") + "/";

    /// <summary>Full path of the current log file; null or empty before the first line.</summary>
    public static string? CurrentFilePath { get; set; }

    /// <summary>Closes the writer and the file (errors ignored); the next line reopens the current file.</summary>
    public static void CloseLogFile()
    {
        lock (writeLock)
        {
            CloseLogFileLocked();
        }
    }

    /// <summary>As <see cref="CloseLogFile"/>, then chooses a new file in today's folder named after the current time.</summary>
    public static void CloseAndResetLogFile()
    {
        lock (writeLock)
        {
            CloseLogFileLocked();
            ResetCurLogDirectory();
        }
    }

    /// <summary>Closes the file and ends file logging for the rest of the process; the console still gets every line.</summary>
    public static void Shutdown()
    {
        CloseLogFile();
        _shutdowned = true;
    }

    /// <summary>Chooses the current file: creates the log folder and today's folder when missing, names the file after now.</summary>
    internal static void ResetCurLogDirectory()
    {
        var folder = LogFileName;
        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var now = EngineSeams.LocalNow();
        var dayFolder = folder + now.ToString("yyyy_MM_dd", CultureInfo.InvariantCulture);
        if (!Directory.Exists(dayFolder))
        {
            Directory.CreateDirectory(dayFolder);
        }

        CurrentFilePath = dayFolder + "/" + now.ToString("yyyy_MM_dd_HH_mm_ss", CultureInfo.InvariantCulture) + ".log";
    }

    /// <summary>Appends one line to the log file (first line of the run: clean-up and path choice first).</summary>
    private static void WriteLog(in LineText line)
    {
        if (_shutdowned)
        {
            return;
        }

        try
        {
            if (!s_hasClearOutDateLog)
            {
                s_hasClearOutDateLog = true;
                var start = ClientNow();
                SearchAndDeleteOutDateLogFile();
                Level_Log("Diagnostic SearchAndDeleteOutDateLogFile:{0}", ClientNow() - start);
                if (_shutdowned)
                {
                    return;
                }
            }

            if (string.IsNullOrEmpty(CurrentFilePath))
            {
                ResetCurLogDirectory();
            }

            WriteLogToFile(line);
        }
#pragma warning disable CA1031 // A folder failure must end file logging, never the caller.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            EngineLog.Error("WriteLog error:" + ex);
            Shutdown();
        }
    }

    private static void WriteLogToFile(in LineText line)
    {
        lock (writeLock)
        {
            if (_shutdowned)
            {
                return;
            }

            var path = CurrentFilePath;
            if (string.IsNullOrEmpty(path))
            {
                return;
            }

            try
            {
                if (s_logFileStream is null || FileVanished(path, line.Now.Ticks))
                {
                    CloseLogFileLocked();
                    if (!File.Exists(path))
                    {
                        s_logFileStream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, FileStreamBufferSize);
                    }
                    else
                    {
                        if (new FileInfo(path).Length > MaxReopenFileSize)
                        {
                            ResetCurLogDirectory();
                            path = CurrentFilePath!;
                        }

                        s_logFileStream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, FileStreamBufferSize);
                    }

                    s_lastVanishCheckTicks = line.Now.Ticks;
                }

                s_logStreamWriter ??= new StreamWriter(s_logFileStream);
                s_logStreamWriter.Write(s_filePrefix.For(line));
                s_logStreamWriter.WriteLine(line.Message);
                s_logStreamWriter.Flush();
                s_fileFailureReported = false;
            }
#pragma warning disable CA1031 // The line is lost; logging goes on with the next one.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                // A file that cannot be written fails every line alike: said once, until a line gets through again.
                if (!s_fileFailureReported)
                {
                    s_fileFailureReported = true;
                    EngineLog.Error(ex.ToString());
                }

                CloseLogFileLocked();
            }
        }
    }

    // An open file that was deleted or moved away is noticed within the check interval and made again;
    // asking the file system on every line would cost more than the write itself. The interval runs on the
    // line's own time, which spares a third clock read a line; a clock set back looks at once.
    private static bool FileVanished(string path, long nowTicks)
    {
        if ((ulong)(nowTicks - s_lastVanishCheckTicks) < (ulong)(VanishCheckIntervalMilliseconds * TimeSpan.TicksPerMillisecond))
        {
            return false;
        }

        s_lastVanishCheckTicks = nowTicks;
        return !File.Exists(path);
    }

    private static void CloseLogFileLocked()
    {
        try
        {
            s_logStreamWriter?.Dispose();
        }
#pragma warning disable CA1031 // Closing errors are ignored.
        catch (Exception)
        {
        }

        try
        {
            s_logFileStream?.Dispose();
        }
        catch (Exception)
        {
        }
#pragma warning restore CA1031

        s_logStreamWriter = null;
        s_logFileStream = null;
    }

    private static void SearchAndDeleteOutDateLogFile()
    {
        try
        {
            var folders = new DirectoryInfo(LogFileName).GetDirectories();
            Array.Sort(folders, FileNewestOrder);

            // Another run of the same day may be writing into today's folder, whatever the others' times say.
            var today = EngineSeams.LocalNow().ToString("yyyy_MM_dd", CultureInfo.InvariantCulture);
            for (var i = MAX_LOG_FOLDER_COUNT; i < folders.Length; i++)
            {
                if (folders[i].Name == today)
                {
                    continue;
                }

                try
                {
                    folders[i].Delete(true);
                }
                catch (IOException)
                {
                    // A folder still in use is kept until a later run.
                }
            }
        }
#pragma warning disable CA1031 // Clean-up failures are ignored.
        catch (Exception)
        {
        }
#pragma warning restore CA1031
    }
}
