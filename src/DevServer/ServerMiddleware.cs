/*
 * Handlers for the request pipeline, each taking the next delegate and deciding whether the
 * request goes on. RecordAsync reads the whole body, logs the request and keeps the bytes in the
 * context's items, where Body finds them; it must run before anything that calls Body, which
 * otherwise returns an empty array. InjectFaultsAsync applies the rule the fault table hands out,
 * either answering itself or changing what the later handlers produce. GuardPathAsync ends a
 * request with 400 when its path is not plain.
 */
using DevServer.Paths;
using Microsoft.AspNetCore.Http.Features;

namespace DevServer;

/// <summary>Recording, fault injection and the path check, run before every non-admin route.</summary>
internal sealed class ServerMiddleware(RequestLog records, FaultTable faults)
{
    private const string BodyKey = "DevServer.Body";

    /// <summary>The recorded body of the current request.</summary>
    public static byte[] Body(HttpContext context)
        => context.Items[BodyKey] as byte[] ?? [];

    /// <summary>
    /// The log entry is made before the next handler runs, so a request appears in it even when a
    /// fault or the path check answers it.
    /// </summary>
    public async Task RecordAsync(HttpContext context, RequestDelegate next)
    {
        var buffer = new MemoryStream();
        await context.Request.Body.CopyToAsync(buffer, context.RequestAborted);
        byte[] body = buffer.ToArray();
        context.Items[BodyKey] = body;
        // Copying used up the incoming stream, so later handlers get a fresh one positioned at the
        // start. It shares its array with the log entry and the context item; changing those bytes
        // in place would change the record too.
        context.Request.Body = new MemoryStream(body, writable: false);

        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (KeyValuePair<string, Microsoft.Extensions.Primitives.StringValues> header in context.Request.Headers)
        {
            headers[header.Key] = header.Value.ToString();
        }

        records.Add(
            context.Request.Method,
            context.Request.Path.Value ?? "",
            context.Request.QueryString.Value ?? "",
            headers,
            body);
        await next(context);
    }

    public async Task InjectFaultsAsync(HttpContext context, RequestDelegate next)
    {
        FaultRule? rule = faults.Take(context.Request.Method, context.Request.Path.Value ?? "");
        if (rule is null)
        {
            await next(context);
            return;
        }

        // A delay combines with the other faults, and a rule with nothing else set goes on to the
        // normal answer. If the client leaves during the wait, no answer is written.
        if (rule.DelayMs > 0)
        {
            try
            {
                await Task.Delay(rule.DelayMs, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }

        // An empty RedirectTo still matches here and gives a redirect status without a Location
        // header. StatusCode only replaces the default 302 in this branch, so a redirect wins over
        // a plain injected status.
        if (rule.RedirectTo is { } location)
        {
            context.Response.StatusCode = rule.StatusCode ?? StatusCodes.Status302Found;
            if (location.Length > 0)
            {
                context.Response.Headers.Location = location;
            }

            return;
        }

        if (rule.IgnoreRange)
        {
            context.Request.Headers.Remove("Range");
        }

        // Set just before the headers go out, so it overrides the type chosen by the route.
        if (rule.ContentType is { } contentType)
        {
            context.Response.OnStarting(() =>
            {
                context.Response.ContentType = contentType;
                return Task.CompletedTask;
            });
        }

        // The route does not run for an injected status, so truncation and corruption have no
        // effect on it.
        if (rule.StatusCode is int status)
        {
            context.Response.StatusCode = status;
            context.Response.ContentType = rule.ContentType ?? "text/plain; charset=utf-8";
            await context.Response.WriteAsync($"injected status {status}", context.RequestAborted);
            return;
        }

        if (rule.TruncateAfter is null && rule.CorruptByteAt is null)
        {
            await next(context);
            return;
        }

        // The route writes into memory so its bytes can be altered before the client gets them;
        // the real stream is put back even if the route throws.
        Stream original = context.Response.Body;
        var captured = new MemoryStream();
        context.Response.Body = captured;
        try
        {
            await next(context);
        }
        finally
        {
            context.Response.Body = original;
        }

        byte[] full = captured.ToArray();
        if (rule.CorruptByteAt is int at)
        {
            // A negative position counts from the end: for 10 bytes, -1 is index 9 and -10 is
            // index 0, while -11 gives -1 and changes nothing.
            int index = at < 0 ? full.Length + at : at;
            if (index >= 0 && index < full.Length)
            {
                full[index] = (byte)~full[index];
            }
        }

        // Announce the whole length, send a part and drop the connection, as a broken transfer looks.
        context.Response.ContentLength = full.Length;
        // With no truncation, or a limit at or beyond the end, the body is sent whole and the
        // connection stays up. A limit of 300 on 1000 bytes announces 1000, sends 300 and aborts.
        int keep = rule.TruncateAfter ?? full.Length;
        if (keep >= full.Length)
        {
            await original.WriteAsync(full, context.RequestAborted);
            return;
        }

        await context.Response.StartAsync(context.RequestAborted);
        await original.WriteAsync(full.AsMemory(0, keep), context.RequestAborted);
        await original.FlushAsync(context.RequestAborted);
        context.Features.Get<IHttpResponseBodyFeature>()?.DisableBuffering();
        // The abort resets the connection, and a reset drops whatever the peer has not read yet: give the
        // sent part a moment to arrive so the client sees a short body rather than nothing.
        await Task.Delay(200, CancellationToken.None);
        context.Abort();
    }

    /// <summary>Refuses paths with empty or dot segments, backslashes, colons or control characters before any file lookup.</summary>
    public static async Task GuardPathAsync(HttpContext context, RequestDelegate next)
    {
        if (!IsPlainPath(context.Request.Path.Value))
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync("bad path", context.RequestAborted);
            return;
        }

        await next(context);
    }

    /// <summary>"/" or "/" followed by a plain relative path (see <see cref="PathGuard"/>).</summary>
    internal static bool IsPlainPath(string? path) =>
        path == "/" || (path is { Length: > 1 } && path[0] == '/' && PathGuard.IsPlainRelative(path[1..]));
}
