using System.Text.Json;
using Engine;

/// <summary>
/// Packaged settings of the device services, read once from the streaming-assets file
/// "Json/nativeToolSettings.json"; a missing or damaged file leaves the defaults (with a warning when damaged).
/// </summary>
public sealed class NativeToolSettings
{
    static NativeToolSettings() => ProcessState.Register(static () => s_current = null);

    public const string FILE_NAME = "Json/nativeToolSettings.json";

    private static NativeToolSettings? s_current;

    /// <summary>The App Store's app page address; the numeric app id is appended to it.</summary>
    public string AppStoreAppUrl { get; init; } = "https://apps.apple.com/app/id";

    /// <summary>The settings in force (read on first use). Main thread.</summary>
    public static NativeToolSettings Current
    {
        get => s_current ??= Load(Application.StreamingAssetsPath + "/" + FILE_NAME);
        internal set => s_current = value;
    }

    internal static NativeToolSettings Load(string path)
    {
        if (!File.Exists(path))
        {
            return new NativeToolSettings();
        }

        try
        {
            return JsonSerializer.Deserialize<NativeToolSettings>(File.ReadAllText(path)) ?? new NativeToolSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("nativeToolSettings unreadable, defaults used: " + e.Message);
            return new NativeToolSettings();
        }
    }
}
