using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;

namespace ZORuvav;

public static partial class HttpRequestService
{
    // Compact, members in insertion order; non-ASCII text stays readable in the log.
    private static readonly JsonSerializerOptions s_compact = new()
    {
        WriteIndented = false,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    /// <summary>
    /// The parsed JSON value of <paramref name="json"/>; null for a null or empty text, for "null", and for
    /// text that is not JSON (logged as "JsonDataTool:" + text + ":" + the reason).
    /// </summary>
    public static JsonNode? getJsonData(string? json)
    {
        if (string.IsNullOrEmpty(json) || json == "null")
        {
            return null;
        }

        try
        {
            JsonNode? node = JsonNode.Parse(json);

            // Reading the members now makes a duplicate member name fail here rather than at first use.
            if (node is JsonObject obj)
            {
                _ = obj.Count;
            }

            return node;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            Diagnostic.Error("JsonDataTool:" + json + ":" + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The text of member <paramref name="key"/> of <paramref name="value"/>: a 32-bit or 64-bit integer in
    /// decimal, a string unchanged, a double in general number form; "" for anything else or no such member.
    /// A member holding JSON null is logged as "JsonDataTool:key:" + key + ":" + the reason.
    /// </summary>
    public static string getString(JsonNode? value, string? key)
    {
        if (value is null || string.IsNullOrEmpty(key) || value is not JsonObject obj || !obj.TryGetPropertyValue(key, out JsonNode? member))
        {
            return string.Empty;
        }

        if (member is null)
        {
            Diagnostic.Error("JsonDataTool:key:" + key + ":the member's value is null");
            return string.Empty;
        }

        if (member is not JsonValue scalar)
        {
            return string.Empty;
        }

        if (scalar.TryGetValue(out int i))
        {
            return i.ToString(CultureInfo.InvariantCulture);
        }

        if (scalar.TryGetValue(out long l))
        {
            return l.ToString(CultureInfo.InvariantCulture);
        }

        if (scalar.GetValueKind() == JsonValueKind.String && scalar.TryGetValue(out string? s))
        {
            return s;
        }

        if (scalar.GetValueKind() == JsonValueKind.Number && scalar.TryGetValue(out double d))
        {
            return d.ToString(CultureInfo.InvariantCulture);
        }

        return string.Empty;
    }

    /// <summary>
    /// Answer handling of the encoded JSON POST. An answer that is no JSON goes to the callback unchanged, as
    /// does an object lacking "code" or "data"; an envelope goes rebuilt as {"code":N,"data":decoded}. JSON
    /// that cannot be such an envelope (no object, a "code" that is no 32-bit integer, a "data" that does not
    /// decode) is a failed answer and goes to the error callback, so the caller is answered once.
    /// </summary>
    private static void HandleEnvelope(RequestSpec spec, string text, int n)
    {
        JsonNode? parsed = getJsonData(text);
        if (parsed is null)
        {
            CallBack(spec.TextCallback, text);
            return;
        }

        if (parsed is not JsonObject envelope)
        {
            FailAnswer(spec, text, n);
            return;
        }

        if (!envelope.ContainsKey("code") || !envelope.ContainsKey("data"))
        {
            CallBack(spec.TextCallback, text);
            return;
        }

        if (envelope["code"] is not JsonValue codeValue || codeValue.GetValueKind() != JsonValueKind.Number || !codeValue.TryGetValue(out int code))
        {
            FailAnswer(spec, text, n);
            return;
        }

        string decoded;
        try
        {
            decoded = CustomParamTool.decode(getString(envelope, "data"));
        }
        catch (FormatException)
        {
            FailAnswer(spec, text, n);
            return;
        }

        var rebuilt = new JsonObject
        {
            ["code"] = code,
            ["data"] = getJsonData(decoded),
        };
        string result = rebuilt.ToJsonString(s_compact);
        if (EngineSeams.LoggerEnabled)
        {
            LogWarning("[HttpRequest respone #" + n + "] url[" + spec.Url + "] Msg:" + LogExcerpt.Of(result));
        }

        CallBack(spec.TextCallback, result);
    }

    private static void FailAnswer(RequestSpec spec, string text, int n)
    {
        if (EngineSeams.LoggerEnabled)
        {
            LogWarning("[HttpRequest #" + n + "] error:" + LogExcerpt.Of(text));
        }

        CallBack(spec.ErrorCall, text);
    }
}
