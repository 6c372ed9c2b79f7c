using System.Globalization;
using System.Text;

namespace ZORuvav;

/// <summary>
/// The alternate launcher's own log file: one "yyyy-MM-dd HH:mm:ss text" line per entry, flushed at once.
/// A file above 5,242,880 bytes is started anew. Never throws after construction; any thread.
/// </summary>
public class GLLogger
{
    /// <summary>Files longer than this are started anew.</summary>
    public const long MaxFileLength = 5242880;

    private readonly object _gate = new();
    private TextWriter? _outputStream;
    private bool _shutdowned;

    /// <summary>Opens <paramref name="filePath"/> for appending (made when missing); one that cannot be opened logs nothing.</summary>
    public GLLogger(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        try
        {
            var file = new FileInfo(filePath);
            file.Directory?.Create();
            var mode = file.Exists && file.Length > MaxFileLength ? FileMode.Create : FileMode.Append;
            _outputStream = new StreamWriter(new FileStream(filePath, mode, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _outputStream = null;
        }
    }

    /// <summary>Writes the local time, a blank and <paramref name="str"/>.</summary>
    public void WriteLog(string str) =>
        SaveLogToFile(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " " + str + "\n");

    /// <summary>Writes the line and a line end and flushes; nothing after <see cref="Shutdown"/>; failures are swallowed.</summary>
    public void SaveLogToFile(string line)
    {
        lock (_gate)
        {
            if (_shutdowned || _outputStream is null)
            {
                return;
            }

            try
            {
                _outputStream.WriteLine(line);
                _outputStream.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // The log must never break the launcher.
            }
        }
    }

    /// <summary>Closes the file; later lines are dropped.</summary>
    public void Shutdown()
    {
        lock (_gate)
        {
            if (_outputStream is null)
            {
                return;
            }

            try
            {
                _outputStream.Dispose();
            }
            catch (IOException)
            {
                // Closing a file whose last flush failed: nothing more to lose.
            }

            _outputStream = null;
            _shutdowned = true;
        }
    }
}
