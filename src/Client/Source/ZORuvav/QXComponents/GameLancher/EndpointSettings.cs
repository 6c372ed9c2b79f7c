using System.Text.Json;
using Engine;

namespace ZORuvav;

/// <summary>
/// The two server environments, read from the packaged "/Json/endpoints.json" of the streaming assets, or
/// from the file the command line names. The file holds "production" and "test", each an object with
/// "apiRoot", "configRoot", "cdnRoot" and "reportServer"; a missing file, set or member leaves the
/// development server in its place (logged). Main thread.
/// </summary>
public static class EndpointSettings
{
    /// <summary>Path of the packaged file under the streaming assets.</summary>
    public const string RelativePath = "/Json/endpoints.json";

    /// <summary>Largest settings file <see cref="UseFile"/> reads.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private static readonly string[] s_members = ["apiRoot", "configRoot", "cdnRoot", "reportServer"];

    private static ServerEndpoints? s_production;
    private static ServerEndpoints? s_test;

    /// <summary>A file that replaces the packaged one (the command line's <c>--endpoints</c>); null for the packaged one.</summary>
    public static string? OverridePath { get; set; }

    /// <summary>The production environment; read on first use.</summary>
    public static ServerEndpoints Production
    {
        get
        {
            EnsureLoaded();
            return s_production!;
        }
    }

    /// <summary>The test environment; read on first use.</summary>
    public static ServerEndpoints Test
    {
        get
        {
            EnsureLoaded();
            return s_test!;
        }
    }

    /// <summary>
    /// Takes the settings from a file the user named: it must hold both sets, each member an absolute http or
    /// https address, in at most <see cref="MaxFileBytes"/> bytes. Nothing falls back to the development server.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is too large or not such settings; the message says why.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be read.</exception>
    public static void UseFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        byte[] bytes;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            if (stream.CanSeek && stream.Length > MaxFileBytes)
            {
                throw new InvalidDataException("it is larger than " + MaxFileBytes + " bytes");
            }

            // Read at most one byte past the cap: a file that grows while read, or has no length, is still bounded.
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            for (int n; buffer.Length <= MaxFileBytes && (n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, MaxFileBytes + 1 - buffer.Length))) > 0;)
            {
                buffer.Write(chunk, 0, n);
            }

            if (buffer.Length > MaxFileBytes)
            {
                throw new InvalidDataException("it is larger than " + MaxFileBytes + " bytes");
            }

            bytes = buffer.ToArray();
        }

        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("it is no JSON: " + e.Message, e);
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("it is no JSON object");
        }

        var production = StrictSet(root, "production");
        var test = StrictSet(root, "test");
        OverridePath = path;
        s_production = production;
        s_test = test;
    }

    /// <summary>Forgets what was read, so the next use reads the file again.</summary>
    public static void Reload()
    {
        s_production = null;
        s_test = null;
    }

    /// <summary>Parses a settings text; sets or members that are missing or no text come from the development server.</summary>
    public static (ServerEndpoints Production, ServerEndpoints Test) Parse(string json, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the settings are no JSON object";
                return (ServerEndpoints.DevServer, ServerEndpoints.DevServer);
            }

            var missing = new List<string>();
            var production = ReadSet(doc.RootElement, "production", missing);
            var test = ReadSet(doc.RootElement, "test", missing);
            if (missing.Count > 0)
            {
                problem = "taken from the development server: " + string.Join(", ", missing);
            }

            return (production, test);
        }
        catch (JsonException e)
        {
            problem = "the settings are no JSON: " + e.Message;
            return (ServerEndpoints.DevServer, ServerEndpoints.DevServer);
        }
    }

    private static void EnsureLoaded()
    {
        if (s_production is not null && s_test is not null)
        {
            return;
        }

        string path = OverridePath ?? Application.StreamingAssetsPath + RelativePath;
        string? problem;
        try
        {
            (s_production, s_test) = Parse(File.ReadAllText(path), out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            (s_production, s_test) = (ServerEndpoints.DevServer, ServerEndpoints.DevServer);
            problem = "cannot read the settings: " + e.Message;
        }

        if (problem is not null)
        {
            Diagnostic.Warn("[EndpointSettings] " + path + ": " + problem);
        }
    }

    private static ServerEndpoints ReadSet(JsonElement root, string name, List<string> missing)
    {
        var dev = ServerEndpoints.DevServer;
        if (!root.TryGetProperty(name, out var set) || set.ValueKind != JsonValueKind.Object)
        {
            missing.Add(name);
            return dev;
        }

        return new ServerEndpoints(
            Text(set, "apiRoot", dev.ApiRoot, name, missing),
            Text(set, "configRoot", dev.ConfigRoot, name, missing),
            Text(set, "cdnRoot", dev.CdnRoot, name, missing),
            Text(set, "reportServer", dev.ReportServer, name, missing)).Normalized();
    }

    private static ServerEndpoints StrictSet(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var set) || set.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("it has no \"" + name + "\" object");
        }

        var values = new string[s_members.Length];
        for (int i = 0; i < s_members.Length; i++)
        {
            string member = s_members[i];
            if (!set.TryGetProperty(member, out var value) || value.ValueKind != JsonValueKind.String)
            {
                throw new InvalidDataException(name + "." + member + " is missing or no text");
            }

            string text = value.GetString()!;
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.Host.Length == 0)
            {
                throw new InvalidDataException(name + "." + member + " is no absolute http or https address: " + text);
            }

            values[i] = text;
        }

        return new ServerEndpoints(values[0], values[1], values[2], values[3]).Normalized();
    }

    private static string Text(JsonElement set, string member, string fallback, string setName, List<string> missing)
    {
        if (set.TryGetProperty(member, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text)
        {
            return text;
        }

        missing.Add(setName + "." + member);
        return fallback;
    }
}
