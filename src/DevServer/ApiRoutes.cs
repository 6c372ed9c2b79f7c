/*
 * Answers the sample API calls from the body bytes that ServerMiddleware.Body returns for the
 * request. The echo and login routes decode the "data" text with TryReadData and reply through
 * WriteEnvelopeAsync, which encodes with the same key. The proto and sensor routes work on the
 * bytes directly. Input that fails to decode or parse ends in BadBodyAsync with a 400.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using DevServer.Wire;

namespace DevServer;

/// <summary>Sample API routes: encoded JSON envelopes, encoded and raw byte bodies, the report server.</summary>
internal sealed class ApiRoutes(string mixkey)
{
    public const string JsonContentType = "application/json; charset=utf-8";
    public const string ProtoContentType = "application/x-protobuf";

    public void Map(IEndpointRouteBuilder endpoints)
    {
        endpoints.MapPost("/api/echo", EchoAsync);
        endpoints.MapPost("/api/login", LoginAsync);
        endpoints.MapPost("/api/proto/echo", ProtoEchoAsync);
        endpoints.MapPost("/api/proto/rawecho", RawEchoAsync);
        endpoints.MapPost("/sensors", SensorsAsync);
    }

    /// <summary>The envelope text for an answer whose "data" carries <paramref name="dataText"/>.</summary>
    public static string Envelope(int code, string dataText, string key)
    {
        // For code 200 the result has the form {"code":200,"data":"..."}. AppendJsonString has to
        // supply the quotes around the encoded text, since none are added here.
        var json = new StringBuilder();
        json.Append("{\"code\":").Append(code.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(",\"data\":");
        CustomParamTool.AppendJsonString(json, CustomParamTool.encodeData(dataText, key));
        json.Append('}');
        return json.ToString();
    }

    private async Task EchoAsync(HttpContext context)
    {
        if (!TryReadData(ServerMiddleware.Body(context), out string? text))
        {
            await BadBodyAsync(context);
            return;
        }

        await WriteEnvelopeAsync(context, text);
    }

    private async Task LoginAsync(HttpContext context)
    {
        // The decoded text is discarded: an empty body, or one that decodes, gets a token.
        if (!TryReadData(ServerMiddleware.Body(context), out _))
        {
            await BadBodyAsync(context);
            return;
        }

        // 16 random bytes become 32 hex digits, so the token has 41 characters. None of them needs
        // JSON escaping, which is why the next line can build the object by plain concatenation.
        string token = "devtoken-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        await WriteEnvelopeAsync(context, "{\"token\":\"" + token + "\"}");
    }

    private async Task ProtoEchoAsync(HttpContext context)
    {
        byte[] body = ServerMiddleware.Body(context);
        byte[] payload;
        try
        {
            // decodeProto gets a clone, so nothing it does to its argument can alter the request's
            // own array. Its result is Base64 text, and the bytes inside that go back unencoded.
            // An empty body skips both steps and yields an empty answer.
            payload = body.Length == 0 ? [] : Convert.FromBase64String(CustomParamTool.decodeProto((byte[])body.Clone(), mixkey));
        }
        catch (FormatException)
        {
            await BadBodyAsync(context);
            return;
        }

        context.Response.ContentType = ProtoContentType;
        await context.Response.Body.WriteAsync(payload, context.RequestAborted);
    }

    private static async Task RawEchoAsync(HttpContext context)
    {
        context.Response.ContentType = ProtoContentType;
        await context.Response.Body.WriteAsync(ServerMiddleware.Body(context), context.RequestAborted);
    }

    private static async Task SensorsAsync(HttpContext context)
    {
        // Parsing only checks that the body is well-formed JSON; the document is dropped at once.
        // An empty body is not valid JSON, so it gets a 400 here, unlike in TryReadData.
        try
        {
            using JsonDocument report = JsonDocument.Parse(ServerMiddleware.Body(context));
        }
        catch (JsonException)
        {
            await BadBodyAsync(context);
            return;
        }

        context.Response.StatusCode = StatusCodes.Status200OK;
    }

    /// <summary>Reads {"data": encoded} and unscrambles it; an empty body is an empty text.</summary>
    private bool TryReadData(byte[] body, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        text = null;
        if (body.Length == 0)
        {
            text = "";
            return true;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(body);
            // The kind test must come first: TryGetProperty throws InvalidOperationException on a
            // non-object, which the catch below does not handle. Bodies such as [1], {} or
            // {"data":5} return false.
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("data", out JsonElement data)
                || data.ValueKind != JsonValueKind.String)
            {
                return false;
            }

            text = CustomParamTool.decode(data.GetString()!, mixkey);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            return false;
        }
    }

    private Task WriteEnvelopeAsync(HttpContext context, string dataText)
    {
        context.Response.ContentType = JsonContentType;
        return context.Response.WriteAsync(Envelope(200, dataText, mixkey), context.RequestAborted);
    }

    private static Task BadBodyAsync(HttpContext context)
    {
        // Status and content type must be set before the write, because the headers go out with
        // the first body bytes.
        context.Response.StatusCode = StatusCodes.Status400BadRequest;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync("bad body", context.RequestAborted);
    }
}
