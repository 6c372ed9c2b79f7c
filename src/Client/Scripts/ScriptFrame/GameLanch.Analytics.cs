using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Sdks;

namespace ZORuvav;

// Analytics, attribution and offerwall members of the script layer's facade.
public partial class GameLanch
{
    /// <summary>Content type of the report event.</summary>
    public const string ReportContentType = "application/json;charset=utf-8";

    /// <summary>Path of the report event under the report server.</summary>
    public const string ReportPath = "/sensors";

    private const int ReportTimeOutSeconds = 30;
    private const long ReportAnswerLimitBytes = 64 * 1024;

#pragma warning disable CA2211, IDE1006 // The script layer's plain statics.
    /// <summary>The analytics super properties; absent until registered.</summary>
    public static Dictionary<string, JsonNode?>? propertiesDict;

    /// <summary>The offerwall reward callback: the one stored last.</summary>
    public static Action<double>? _callback;
#pragma warning restore CA2211, IDE1006

    // The offerwall SDK our one reward listener is on; a listener per call would run the callback once per call.
    private static IOfferwallSdk? s_offerwallListenedTo;

    /// <summary>Replaces the super properties.</summary>
    public static void RegisterSuperProperties(Dictionary<string, JsonNode?>? properties) => propertiesDict = properties;

    /// <summary>Posts one report event to the report server of the build's environment; no retry, the answer unread.</summary>
    public static void Track(string name, long time, IDictionary<string, JsonNode?>? properties)
    {
        ArgumentNullException.ThrowIfNull(name);
        string json = ReportEvent(name, time, properties, propertiesDict);
        ServerEndpoints endpoints = isBuildRelease() ? EndpointSettings.Production : EndpointSettings.Test;
        string uri = endpoints.ReportServer.TrimEnd('/') + ReportPath;
        Component? host = Instance.Exists() ? Instance : HttpRequestService.FallbackHost?.Invoke();
        if (!host.Exists())
        {
            LogError("[GameLanch] Track: no launcher to post on: " + name);
            return;
        }

        host!.StartRoutine(postData(uri, json));
    }

    /// <summary>
    /// The report event: "type", "properties" (the event's own, then the super properties written over them,
    /// a replaced name keeping its place), "event" and "time", in that order.
    /// </summary>
    internal static string ReportEvent(string name, long time, IDictionary<string, JsonNode?>? properties, IDictionary<string, JsonNode?>? superProperties)
    {
        var merged = new JsonObject();
        foreach (var (key, value) in properties ?? new Dictionary<string, JsonNode?>())
        {
            merged[key] = value?.DeepClone();
        }

        foreach (var (key, value) in superProperties ?? new Dictionary<string, JsonNode?>())
        {
            merged[key] = value?.DeepClone();
        }

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("type", "track");
            writer.WritePropertyName("properties");
            merged.WriteTo(writer);
            writer.WriteString("event", name);
            writer.WriteNumber("time", time);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>One POST of <paramref name="json"/> (an empty body for an empty text); waits for it to finish, nothing else.</summary>
    public static IEnumerator postData(string uri, string? json)
    {
        ArgumentNullException.ThrowIfNull(uri);
        byte[] body = string.IsNullOrEmpty(json) ? [] : Encoding.UTF8.GetBytes(json);
        using var request = WebRequest.Post(uri, body, ReportContentType);
        request.SetRequestHeader("Content-Type", ReportContentType);

        // The answer goes unread: a server that stalls or answers at length holds nothing for long.
        request.Timeout = ReportTimeOutSeconds;
        request.MaxResponseBytes = ReportAnswerLimitBytes;
        yield return request.SendWebRequest();
    }

    /// <summary>Does nothing: the report event carries no user id.</summary>
    public static void Login(string uid) => _ = uid;

    /// <summary>The analytics SDK's purchase event from the store "Google Play Store"; the amount is read in the invariant culture.</summary>
    /// <exception cref="FormatException">The amount is no number.</exception>
    public static void AnalyticsPurchase(string currency, string amount, string itemId, string category)
    {
        float value = float.Parse(amount, NumberStyles.Float, CultureInfo.InvariantCulture);
        AnalyticsSdk.Current?.TrackInAppPurchase(currency, value, itemId, category, "Google Play Store");
    }

    /// <summary>The analytics SDK's ad event: rewarded for the unit "Rewarded", else interstitial; the revenue is read in the invariant culture.</summary>
    /// <exception cref="FormatException">The revenue is no number.</exception>
    public static void AnalyticsAdEvent(string adProvider, string adUnitName, string revenue)
    {
        double value = double.Parse(revenue, NumberStyles.Float, CultureInfo.InvariantCulture);
        var kind = adUnitName == "Rewarded" ? AnalyticsAdKind.Rewarded : AnalyticsAdKind.Interstitial;
        AnalyticsSdk.Current?.TrackAdEvent(kind, adProvider, adUnitName, value);
    }

    /// <summary>The attribution SDK's user id, then the native action "SINGULAR_CUSTOM_USER_ID".</summary>
    public static void setCustomUserId(string uid)
    {
        ArgumentNullException.ThrowIfNull(uid);
        AttributionSdk.Current?.SetCustomUserId(uid);
        ProxySDK.getInstance.AddEvent("SINGULAR_CUSTOM_USER_ID", static _ => { }, uid, string.Empty);
    }

    /// <summary>
    /// The attribution SDK's event; for an even number of values also the native action "SINGULAR_EVENT" with
    /// the values as name and value pairs.
    /// </summary>
    public static void SingularEvent(string key, params object?[] values)
    {
        ArgumentNullException.ThrowIfNull(key);
        values ??= [];
        AttributionSdk.Current?.Event(key, values);
        if (values.Length % 2 != 0)
        {
            return;
        }

        var pairs = new JsonObject();
        for (int i = 0; i < values.Length; i += 2)
        {
            pairs[Convert.ToString(values[i], CultureInfo.InvariantCulture) ?? string.Empty] = Convert.ToString(values[i + 1], CultureInfo.InvariantCulture);
        }

        string json = pairs.ToJsonString();
        ProxySDK.getInstance.AddEvent("SINGULAR_EVENT", static _ => { }, key, json);
        EngineLog.Error("SingularEvent:key:" + key);
        EngineLog.Error("SingularEvent:value:" + json);
    }

    public static void ShowOfferwall() => OfferwallSdk.Current?.Show();

    public static void OfferwallSetGAID(string gaid) => OfferwallSdk.Current?.SetGaid(gaid);

    public static void OfferwallSetIDFA(string idfa) => OfferwallSdk.Current?.SetIdfa(idfa);

    /// <summary>Stores the reward action; one listener on the offerwall calls the action stored last.</summary>
    public static void OfferwallRewardReceived(Action<double>? action)
    {
        _callback = action;
        if (OfferwallSdk.Current is { } sdk && !ReferenceEquals(sdk, s_offerwallListenedTo))
        {
            if (s_offerwallListenedTo is { } earlier)
            {
                earlier.RewardReceived -= OnOfferwallReward;
            }

            sdk.RewardReceived += OnOfferwallReward;
            s_offerwallListenedTo = sdk;
        }
    }

    private static void OnOfferwallReward(OfferwallReward reward) => _callback?.Invoke(reward.VirtualCurrencyAmount);

    private static void ResetFacadeForTests()
    {
        propertiesDict = null;
        _callback = null;
        if (s_offerwallListenedTo is { } sdk)
        {
            sdk.RewardReceived -= OnOfferwallReward;
            s_offerwallListenedTo = null;
        }
    }
}
