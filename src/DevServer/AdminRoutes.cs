/*
 * Lets a client read and reset the server's request log and fault rules over HTTP. Map's handlers
 * capture the same RequestLog and FaultTable instances that DevServerHost gives to the middleware,
 * so a rule posted here affects later requests outside the admin prefix.
 */
using System.Text.Json;

namespace DevServer;

/// <summary>Routes under "/_admin/" for tests and tools: records and faults. Never recorded or faulted.</summary>
internal static class AdminRoutes
{
    /// <summary>
    /// DevServerHost tests request paths against this same constant to keep these routes out of the
    /// recording and fault branch.
    /// </summary>
    public const string Prefix = "/_admin";

    private static readonly JsonSerializerOptions s_json = new(JsonSerializerDefaults.Web);

    public static void Map(IEndpointRouteBuilder endpoints, RequestLog records, FaultTable faults)
    {
        endpoints.MapGet(Prefix + "/records", (HttpContext context) => WriteJsonAsync(context, records.Snapshot()));
        endpoints.MapDelete(Prefix + "/records", (HttpContext context) =>
        {
            records.Clear();
            context.Response.StatusCode = StatusCodes.Status204NoContent;
            return Task.CompletedTask;
        });
        endpoints.MapGet(Prefix + "/faults", (HttpContext context) => WriteJsonAsync(context, faults.Snapshot()));
        endpoints.MapPost(Prefix + "/faults", async (HttpContext context) =>
        {
            try
            {
                // Malformed JSON or a missing "path" (a required member) throws JsonException. A
                // rule that parses but breaks a limit, such as {"path":"/a","delayMs":-1}, is
                // refused by Add with ArgumentException. Both end as a 400 carrying the message.
                FaultRule? rule = await JsonSerializer.DeserializeAsync<FaultRule>(context.Request.Body, s_json, context.RequestAborted);
                // The JSON literal null deserializes to a null reference without an error, so it
                // is turned into the same 400 here.
                if (rule is null)
                {
                    throw new JsonException("No rule.");
                }

                faults.Add(rule);
                context.Response.StatusCode = StatusCodes.Status204NoContent;
            }
            catch (Exception ex) when (ex is JsonException or ArgumentException)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                await context.Response.WriteAsync(ex.Message, context.RequestAborted);
            }
        });
        endpoints.MapDelete(Prefix + "/faults", (HttpContext context) =>
        {
            faults.Clear();
            context.Response.StatusCode = StatusCodes.Status204NoContent;
            return Task.CompletedTask;
        });
    }

    private static Task WriteJsonAsync<T>(HttpContext context, T value)
    {
        context.Response.ContentType = ApiRoutes.JsonContentType;
        return JsonSerializer.SerializeAsync(context.Response.Body, value, s_json, context.RequestAborted);
    }
}
