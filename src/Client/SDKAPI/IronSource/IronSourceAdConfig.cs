using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

/// <summary>
/// The application's ad-mediation settings: the app key and the two ad unit ids, read once from the
/// streaming-assets file "Json/ironSourceSettings.json". A missing or malformed file writes one error line
/// naming the file; the values are then empty and the wrapper does not start the SDK. The values are never
/// logged. Main thread.
/// </summary>
public static class IronSourceAdConfig
{
    static IronSourceAdConfig() => ProcessState.Register(Reset);

    public const string FILE_NAME = "Json/ironSourceSettings.json";

    // A settings file is a few lines; anything bigger is not ours.
    private const long MaxFileBytes = 64 * 1024;
    private const int MaxValueLength = 64;

    private static Settings? s_current;
    private static bool s_loaded;

    public static string AppKey => Current?.AppKey ?? string.Empty;

    public static string InterstitalAdUnitId => Current?.InterstitialAdUnitId ?? string.Empty;

    public static string RewardedVideoAdUnitId => Current?.RewardedVideoAdUnitId ?? string.Empty;

    /// <summary>True when the file was read and every value is well formed.</summary>
    internal static bool IsUsable => Current is not null;

    private static Settings? Current
    {
        get
        {
            if (!s_loaded)
            {
                s_current = Load(Application.StreamingAssetsPath + "/" + FILE_NAME);
                s_loaded = true;
            }

            return s_current;
        }
    }

    public static string GetAppKey() => AppKey;

    public static string GetInterstitialAdUnitId() => InterstitalAdUnitId;

    public static string GetRewardedVideoAdUnitId() => RewardedVideoAdUnitId;

    /// <summary>Uses these values instead of the file (tests); null values read the file again at next use.</summary>
    internal static void SetForTests(string? appKey, string? rewardedVideoAdUnitId, string? interstitialAdUnitId)
    {
        if (appKey is null || rewardedVideoAdUnitId is null || interstitialAdUnitId is null)
        {
            s_current = null;
            s_loaded = false;
            return;
        }

        s_current = new Settings { AppKey = appKey, RewardedVideoAdUnitId = rewardedVideoAdUnitId, InterstitialAdUnitId = interstitialAdUnitId };
        s_loaded = true;
    }

    /// <summary>Reads the settings from <paramref name="path"/> instead of the packaged file (tests).</summary>
    internal static void LoadForTests(string path)
    {
        s_current = Load(path);
        s_loaded = true;
    }

    /// <summary>Forgets the values read, so the next use reads the file again.</summary>
    internal static void Reset() => SetForTests(null, null, null);

    internal static Settings? Load(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return Refuse(path, "missing");
            }

            if (info.Length > MaxFileBytes)
            {
                return Refuse(path, "larger than " + MaxFileBytes + " bytes");
            }

            var settings = JsonSerializer.Deserialize<Settings>(File.ReadAllText(path));
            return settings is not null && WellFormed(settings.AppKey) && WellFormed(settings.RewardedVideoAdUnitId) && WellFormed(settings.InterstitialAdUnitId)
                ? settings
                : Refuse(path, "needs appKey, rewardedVideoAdUnitId and interstitialAdUnitId of letters and digits");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The parser's message quotes no values of the file, only where it stopped.
            return Refuse(path, e.GetType().Name);
        }
    }

    private static Settings? Refuse(string path, string why)
    {
        EngineLog.Error("Ad-mediation settings " + path + " unusable (" + why + "); ads stay off");
        return null;
    }

    private static bool WellFormed(string? value) =>
        !string.IsNullOrEmpty(value) && value.Length <= MaxValueLength && value.All(char.IsAsciiLetterOrDigit);

    internal sealed class Settings
    {
        [JsonPropertyName("appKey")]
        public string? AppKey { get; init; }

        [JsonPropertyName("rewardedVideoAdUnitId")]
        public string? RewardedVideoAdUnitId { get; init; }

        [JsonPropertyName("interstitialAdUnitId")]
        public string? InterstitialAdUnitId { get; init; }
    }
}
