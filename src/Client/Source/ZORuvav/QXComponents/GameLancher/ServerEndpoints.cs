namespace ZORuvav;

/// <summary>
/// One server environment: the API root, the configuration root (ends with "/"), the base-configuration
/// CDN root (no trailing "/") and the report server.
/// </summary>
public sealed record ServerEndpoints(string ApiRoot, string ConfigRoot, string CdnRoot, string ReportServer)
{
    /// <summary>The development server on this machine, used when the settings name nothing else.</summary>
    public static ServerEndpoints DevServer { get; } = new("http://127.0.0.1:5180/api/", "http://127.0.0.1:5180/", "http://127.0.0.1:5180", "http://127.0.0.1:5180");

    /// <summary>The same roots with the trailing "/" rule applied: the configuration root gets one, the CDN root loses it.</summary>
    public ServerEndpoints Normalized() => this with
    {
        ConfigRoot = ConfigRoot.EndsWith('/') ? ConfigRoot : ConfigRoot + "/",
        CdnRoot = CdnRoot.TrimEnd('/'),
    };
}
