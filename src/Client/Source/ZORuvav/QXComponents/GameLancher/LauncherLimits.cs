using System.Text.Json;
using Engine;

namespace ZORuvav;

/// <summary>
/// The launcher's bounds on what servers send, read from the packaged "/Json/launcherLimits.json" of the
/// streaming assets: "maxConfigAnswerBytes", the largest base configuration or patch list taken (a larger
/// answer is a failed attempt). A missing file gives the default; a bad value is logged and gives it too.
/// Main thread.
/// </summary>
public static class LauncherLimits
{
    static LauncherLimits() => ProcessState.Register(Reload);

    /// <summary>Path of the packaged file under the streaming assets.</summary>
    public const string RelativePath = "/Json/launcherLimits.json";

    /// <summary>1 MiB.</summary>
    public const long DefaultMaxConfigAnswerBytes = 1024 * 1024;

    // 0 until read.
    private static long s_maxConfigAnswerBytes;

    /// <summary>The largest configuration answer taken, in bytes; read on first use.</summary>
    public static long MaxConfigAnswerBytes
    {
        get
        {
            if (s_maxConfigAnswerBytes <= 0)
            {
                s_maxConfigAnswerBytes = Read();
            }

            return s_maxConfigAnswerBytes;
        }

        internal set => s_maxConfigAnswerBytes = value;
    }

    /// <summary>Forgets what was read, so the next use reads the file again.</summary>
    public static void Reload() => s_maxConfigAnswerBytes = 0;

    private static long Read()
    {
        string path = Application.StreamingAssetsPath + RelativePath;
        if (!File.Exists(path))
        {
            return DefaultMaxConfigAnswerBytes;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("maxConfigAnswerBytes", out var value)
                && value.TryGetInt64(out long bytes) && bytes > 0)
            {
                return bytes;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Diagnostic.Warn("[LauncherLimits] " + path + ": " + e.Message);
            return DefaultMaxConfigAnswerBytes;
        }

        Diagnostic.Warn("[LauncherLimits] " + path + ": no positive \"maxConfigAnswerBytes\"; " + DefaultMaxConfigAnswerBytes + " taken");
        return DefaultMaxConfigAnswerBytes;
    }
}
