using System.Buffers;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace ZORuvav;

/// <summary>
/// One attempt of a segmented download: a ranged GET of one fragment written into its place in the file,
/// or the probe for the file's total size. Synchronous, on the worker's thread. Redirects are followed by
/// hand (http and https only, never from https to http, at most 5); each request and each read of the
/// answer has 5000 ms.
/// </summary>
public class HttpDownloader
{
    /// <summary>Bytes per read and write.</summary>
    private const int BufferSize = 262144;

    private const int TimeoutMs = 5000;

    private const int MaxRedirects = 5;

    private const string AuthText = "The network is abnormal. There may be a page that requires your login authentication. It is recommended that you open the browser to check the status.";

    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        ConnectTimeout = TimeSpan.FromMilliseconds(TimeoutMs),
        AutomaticDecompression = DecompressionMethods.None,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource _timeout = new();

    /// <summary>Fetches the rest of <paramref name="flagment"/> into the file; false when the attempt failed.</summary>
    public bool startDownloadFile(string fileURL, string savePath, DownFlagment flagment, FlagmentManager flagmentManager, ExceptionListener? listener)
    {
        ArgumentNullException.ThrowIfNull(flagment);
        ArgumentNullException.ThrowIfNull(flagmentManager);
        int thread = Environment.CurrentManagedThreadId;
        int index = flagment.mFlagmentIndex;
        Diagnostic.Log("[ThreadID:" + thread + "] [Flagment]Index:" + index + " URL:" + fileURL);
        FileStream? file = openFileStreamShareWrite(savePath);
        if (file is null)
        {
            Diagnostic.Error("[Flagment]Index:" + index + " 打开本地文件异常");
            return false;
        }

        Stream? net = null;
        HttpResponseMessage? answer = null;
        byte[] buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            int offset = flagment.mStartRange + flagment.mDownloadedCount;
            if (offset >= 1)
            {
                file.Position = offset;
            }

            net = getNetStream(fileURL, offset, flagment.mEndRange, out answer, listener);
            if (net is null)
            {
                Diagnostic.Log("[ThreadID:" + thread + "] [Flagment]Index:" + index + " 打开网络连接异常");
                return false;
            }

            while (!flagmentManager.Exit)
            {
                int remaining = flagment.mFlagmentSizeTotal - flagment.mDownloadedCount;
                if (remaining < 0)
                {
                    Diagnostic.ReportError("flagment_size", string.Empty);
                    break;
                }

                if (remaining == 0)
                {
                    break;
                }

                int read = readFully(net, buffer, 0, Math.Min(remaining, BufferSize));
                if (flagmentManager.Exit)
                {
                    break;
                }

                if (read < 1)
                {
                    string text = "[ThreadID:" + thread + "[startDownloadFile] readSize is " + read + ", but DownloadedCount is not full!";
                    Diagnostic.Error(text);
                    throw new IOException(text);
                }

                file.Write(buffer, 0, read);
                file.Flush();
                flagment.addDownloadCount(read);
            }

            Diagnostic.Log("[ThreadID:" + thread + "] [Flagment]Index:" + index + " 分片下载结束");
            return true;
        }
#pragma warning disable CA1031 // Any failure of the attempt is retried by the worker.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Diagnostic.Error("[ThreadID:" + thread + "] [Flagment]Index:" + index + " [ERROR]HttpDownloader url=" + fileURL + " Exception:" + e);
            return false;
        }
        finally
        {
            file.Dispose();
            net?.Dispose();
            answer?.Dispose();
            _timeout.Dispose();
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// One GET of <paramref name="fileURL"/> from <paramref name="startRange"/> (to <paramref name="endRange"/>, or
    /// to the end when it is below the start). The body stream, or null when the answer is unusable: an error
    /// status, a text page, or a range other than the one asked.
    /// </summary>
    public Stream? getNetStream(string fileURL, int startRange, int endRange, out HttpResponseMessage? answer, ExceptionListener? listener)
    {
        ArgumentNullException.ThrowIfNull(fileURL);
        answer = null;
        if (!Uri.TryCreate(fileURL, UriKind.Absolute, out Uri? uri) || !IsWeb(uri))
        {
            Diagnostic.Warn("GetResponse Exception:not an http or https address: " + fileURL);
            return null;
        }

        for (int redirects = 0; ; redirects++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (startRange >= 0)
            {
                request.Headers.Range = new RangeHeaderValue(startRange, endRange < startRange ? null : endRange);
            }

            HttpResponseMessage response;
            try
            {
                _timeout.CancelAfter(TimeoutMs);
                response = s_client.Send(request, HttpCompletionOption.ResponseHeadersRead, _timeout.Token);
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
            {
                Diagnostic.Warn("GetResponse Exception:" + e);
                return null;
            }

            int status = (int)response.StatusCode;
            if (status is >= 300 and <= 307)
            {
                Uri? next = Redirect(uri, response.Headers.Location);
                response.Dispose();
                if (next is null || redirects >= MaxRedirects)
                {
                    Diagnostic.Warn("GetResponse redirect refused from " + uri + (next is null ? string.Empty : " to " + next));
                    return Report(listener, "Network exception, please try again!");
                }

                uri = next;
                continue;
            }

            if (status is < 200 or > 206)
            {
                response.Dispose();
                return Report(listener, status switch
                {
                    >= 400 and <= 417 => "Network request exception, please try again!",
                    >= 500 and <= 505 => "Server error, please try again!",
                    _ => "Network exception, please try again!",
                });
            }

            if (response.Content.Headers.ContentType?.ToString().Contains("text", StringComparison.Ordinal) == true)
            {
                Diagnostic.Warn("The network is abnormal. The authentication page may appear.\r\n" + DumpHeaders(response));
                response.Dispose();
                listener?.notifyWebAuth(AuthText);
                return null;
            }

            if (!IsAskedRange(response, startRange, endRange))
            {
                Diagnostic.Warn("GetResponse range refused: status " + status + " Content-Range:" + response.Content.Headers.ContentRange + " asked from " + startRange);
                response.Dispose();
                return Report(listener, "Network response is abnormal, please try again!");
            }

            answer = response;
            try
            {
                return new TimedReadStream(response.Content.ReadAsStream(_timeout.Token), _timeout);
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
            {
                Diagnostic.Warn("GetResponse Exception:" + e);
                return Report(listener, "Network response is abnormal, please try again!");
            }
        }
    }

    /// <summary>Reads until <paramref name="len"/> bytes are in or a read gives nothing; the number read.</summary>
    public int readFully(Stream stream, byte[] buffer, int off, int len)
    {
        ArgumentNullException.ThrowIfNull(stream);
        int total = 0;
        while (total < len)
        {
            int read = stream.Read(buffer, off + total, len - total);
            if (read <= 0)
            {
                break;
            }

            total += read;
        }

        return total;
    }

    /// <summary>The total from "Content-Range" when above 0, else the content length; 0 when the probe fails.</summary>
    public int getTotalSizeInNetStream(string fileURL, ExceptionListener? listener)
    {
        Stream? stream = getNetStream(fileURL, 0, -1, out HttpResponseMessage? answer, listener);
        if (stream is null)
        {
            return 0;
        }

        try
        {
            int length = (int)(answer!.Content.Headers.ContentLength ?? 0);
            int total = getTotalSizeInRange(answer.Content.Headers.TryGetValues("Content-Range", out var values) ? string.Join(",", values) : null);
            Diagnostic.Log("ContentLength:" + length + " RangeSize:" + total);
            return total > 0 ? total : length;
        }
        finally
        {
            stream.Dispose();
            answer?.Dispose();
            _timeout.Dispose();
        }
    }

    /// <summary>The decimal after the last "/" of a range text; -1 when there is none or it does not parse.</summary>
    public int getTotalSizeInRange(string? rangeStr)
    {
        if (string.IsNullOrEmpty(rangeStr))
        {
            return -1;
        }

        int slash = rangeStr.LastIndexOf('/');
        if (slash <= 0)
        {
            return -1;
        }

        try
        {
            return int.Parse(rangeStr.AsSpan(slash + 1), NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Diagnostic.Error("[ERROR]getTotalSizeInRange:" + rangeStr + " at:" + e);
            return -1;
        }
    }

    /// <summary>The file opened (or made) for writing, shared with other readers and writers; null, logged, on failure.</summary>
    public FileStream? openFileStreamShareWrite(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite);
        }
#pragma warning disable CA1031 // The attempt fails and is retried.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Diagnostic.Error("getFileStream at OpenWrite:" + e + "   path:" + path);
            return null;
        }
    }

    private static bool IsWeb(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    /// <summary>Where a redirect leads, or null when it is refused (no location, not http(s), https to http).</summary>
    internal static Uri? Redirect(Uri from, Uri? location)
    {
        if (location is null)
        {
            return null;
        }

        Uri next = location.IsAbsoluteUri ? location : new Uri(from, location);
        if (!IsWeb(next) || (from.Scheme == Uri.UriSchemeHttps && next.Scheme != Uri.UriSchemeHttps))
        {
            return null;
        }

        return next;
    }

    /// <summary>
    /// 206 must start at the asked byte. 200 (the whole file) answers only the open probe from byte 0, or a
    /// request from byte 0 whose range is the whole file.
    /// </summary>
    private static bool IsAskedRange(HttpResponseMessage response, int startRange, int endRange) => (int)response.StatusCode switch
    {
        206 => response.Content.Headers.ContentRange is { From: { } from } && from == Math.Max(startRange, 0),
        200 => startRange <= 0 && (endRange < 0 || response.Content.Headers.ContentLength == (long)endRange + 1),
        _ => false,
    };

    private static Stream? Report(ExceptionListener? listener, string message)
    {
        listener?.notifyDownloadError(0, 0, message);
        return null;
    }

    private static string DumpHeaders(HttpResponseMessage response)
    {
        var dump = new StringBuilder();
        int i = 0;
        foreach (KeyValuePair<string, IEnumerable<string>> header in response.Headers.Concat(response.Content.Headers))
        {
            dump.Append("<Header ").Append(i++).Append(">: ").Append(header.Key).Append("\t=\t").Append(string.Join("#", header.Value)).Append("\r\n");
        }

        return dump.ToString();
    }

    /// <summary>The answer body, with <see cref="TimeoutMs"/> for each read.</summary>
    private sealed class TimedReadStream(Stream inner, CancellationTokenSource timeout) : ReadOnlyStreamWrapper(inner)
    {
        public override int Read(byte[] buffer, int offset, int count)
        {
            timeout.CancelAfter(TimeoutMs);
            return Inner.ReadAsync(buffer.AsMemory(offset, count), timeout.Token).AsTask().GetAwaiter().GetResult();
        }
    }
}
