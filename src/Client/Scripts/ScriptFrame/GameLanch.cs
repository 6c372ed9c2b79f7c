using System.Text.Json.Nodes;
using Engine;

namespace ZORuvav;

/// <summary>
/// The boot scene's launcher: chooses the servers, reads the packaged default configuration, fetches the
/// base configuration and the patch list, picks the logic module (downloaded, last good or packaged),
/// loads it and hands over to its "Main". Every failure falls back to the last good module and finally to
/// the packaged one. Main thread only: engine hooks, its routines and HTTP callbacks.
/// </summary>
public partial class GameLanch : SceneSingleton<GameLanch>, IReleaseList
{
    static GameLanch() => ProcessState.Register(ResetForTests);

    public const string DEBUG_SELECT_SERVER_KEY = "DEBUG_SELECT_SERVER_KEY";
    public const string CONFIG_DEFAULT_JSONDATA_KEY = "CONFIG_DEFAULT_JSONDATA_KEY";
    public const string CONFIG_JSONDATA_KEY = "CONFIG_JSONDATA_KEY";
    public const string GAME_CONFIG_KEY = "GAME_CONFIG_KEY";
    public const string WSS_ADDRESS_KEY = "WSS_ADDRESS_KEY";
    public const string VERSION_CONFIG_STR_KEY = "VERSION_CONFIG_STR_KEY";
    public const string PACKAGE_VERSION_NAME_KEY = "PACKAGE_VERSION_NAME_KEY";
    public const string PACKAGE_VERSION_CODE_KEY = "PACKAGE_VERSION_CODE_KEY";
    public const string PACKAGE_VERSION_CURRENT_PATH = "PACKAGE_VERSION_CURRENT_PATH";

    /// <summary>The persisted text that forces the production servers.</summary>
    public const string FORMAL_SERVER = "FORMAL_SERVER";

    /// <summary>Packaged default configuration, under the streaming assets.</summary>
    public const string DefaultConfigRelativePath = "/Json/rootConfigPath.json";

    /// <summary>Name of the base-configuration key giving the patch list's path on Android and every non-iPhone player.</summary>
    public static readonly string CG_AndroidVersion = "AndroidVersion";

    /// <summary>Name of the base-configuration key giving the patch list's path on the iPhone player.</summary>
    public static readonly string CG_IOSVersion = "IosVersion";

#pragma warning disable CA2211, CA1051 // Read and written by the script layer as plain fields.
    /// <summary>The configuration root (ends with "/"); patch lists and modules are appended to it.</summary>
    public static string configRootUrl = EndpointSettings.Production.ConfigRoot;

    /// <summary>The API root, read by the script layer.</summary>
    public static string apiUrl = EndpointSettings.Production.ApiRoot;

    /// <summary>The launcher, set at creation.</summary>
    public static GameLanch? Instance;

    /// <summary>The base-configuration CDN root of the chosen environment (no trailing "/").</summary>
    public string CND_CONFIG = EndpointSettings.Production.CdnRoot;

    /// <summary>False until the script layer has been entered.</summary>
    public bool isLoadRemoteDll;

    /// <summary>A login panel held for the script layer until the hand-over.</summary>
    public SceneObject? loginPanelObj;
#pragma warning restore CA2211, CA1051

    public List<IRefDisposable>? AutoReleaseList { get; set; }

    /// <summary><see cref="Build.mode"/> is Release and the player is no editor.</summary>
    public static bool isBuildRelease() =>
        Build.mode == Build.BuildMode.Release && Application.Platform is not (RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor);

    /// <summary>The base configuration's address: the CDN root + "/BaseConfig" + the package version code + ".json".</summary>
    public string getCDNUrl() => CND_CONFIG + "/BaseConfig" + Build.packageVersionCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".json";

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(instance, this))
        {
            // A second copy: its scene object is on its way out.
            return;
        }

        _isLive = true;
        Instance = this;
        bool production = isBuildRelease() || Prefs.GetString(DEBUG_SELECT_SERVER_KEY, string.Empty) == FORMAL_SERVER;
        ServerEndpoints endpoints = production ? EndpointSettings.Production : EndpointSettings.Test;
        apiUrl = endpoints.ApiRoot;
        configRootUrl = endpoints.ConfigRoot;
        CND_CONFIG = endpoints.CdnRoot;
        EngineLog.Log("GameLanch Awake : " + Application.Version);

        // The tweening library needs no set-up: its defaults hold from the first tween.
    }

    protected override void OnFirstFrame()
    {
        if (!_isLive)
        {
            return;
        }

        AnalyticsSdk.Start();
        string stored = Prefs.GetString(CONFIG_DEFAULT_JSONDATA_KEY, string.Empty);
        if (isBuildRelease() && stored.Length == 0)
        {
            StartRoutine(loadDefaultConfig(false));
            RequestConfigInBackground();
            return;
        }

        StartRoutine(loadDefaultConfig(true));
        RequestConfig(OnConfigAnswered);
    }

    protected override void OnDestroyed()
    {
        this.DisposeReleaseList();
    }

    // True for the one launcher of the process; a second copy does nothing.
    private bool _isLive;

    private void OnConfigAnswered(bool found, string? path)
    {
        if (!found || string.IsNullOrEmpty(path))
        {
            StartRoutine(LoadLastHotfix());
            return;
        }

        if (!TryJoinUnderRoot(configRootUrl, path, out string patchListUrl))
        {
            Diagnostic.Error("GameLanch refused patch list path:" + path);
            StartRoutine(LoadLastHotfix());
            return;
        }

        GetVersionInfo(patchListUrl, (applies, downloadUrl, version) =>
        {
            if (applies && TryJoinUnderRoot(configRootUrl, downloadUrl, out string moduleUrl))
            {
                StartRoutine(LoadHotfix(moduleUrl, downloadUrl!, version!));
            }
            else if (applies)
            {
                Diagnostic.Error("GameLanch LoadHotfix refused downloadUrl:" + downloadUrl);
                StartRoutine(LoadLastHotfix());
            }
            else
            {
                StartRoutine(LoadLastHotfix());
            }
        });
    }

    /// <summary>
    /// Applies "CdnUrl", "ApiProxy", "WsNewProxy" and "Game" of a configuration object, in that order; other
    /// values are ignored. The roots must be absolute http(s) addresses and the WebSocket address a ws(s)
    /// one; any other value is refused with an error line and the one in force stays.
    /// </summary>
    private static void ApplyConfig(JsonObject config)
    {
        if (TextOf(config, "CdnUrl") is { } cdn)
        {
            if (IsAbsoluteAddress(cdn, Uri.UriSchemeHttp, Uri.UriSchemeHttps))
            {
                configRootUrl = cdn;
            }
            else
            {
                Diagnostic.Error("GameLanch refused CdnUrl (no http or https address):" + LogExcerpt.Of(cdn));
            }
        }

        if (TextOf(config, "ApiProxy") is { } api)
        {
            if (IsAbsoluteAddress(api, Uri.UriSchemeHttp, Uri.UriSchemeHttps))
            {
                apiUrl = api;
                Diagnostic.Error("apiUrl:" + api);
            }
            else
            {
                Diagnostic.Error("GameLanch refused ApiProxy (no http or https address):" + LogExcerpt.Of(api));
            }
        }

        if (TextOf(config, "WsNewProxy") is { } ws)
        {
            if (IsAbsoluteAddress(ws, Uri.UriSchemeWs, Uri.UriSchemeWss))
            {
                Prefs.SetString(WSS_ADDRESS_KEY, ws);
                Diagnostic.Error("WsNewProxy:" + ws);
            }
            else
            {
                Diagnostic.Error("GameLanch refused WsNewProxy (no ws or wss address):" + LogExcerpt.Of(ws));
            }
        }

        if (TextOf(config, "Game") is { } game)
        {
            Prefs.SetString(GAME_CONFIG_KEY, game);
        }
    }

    private static bool IsAbsoluteAddress(string text, string scheme, string secureScheme) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == scheme || uri.Scheme == secureScheme) && !string.IsNullOrEmpty(uri.Host);

    /// <summary>
    /// <paramref name="root"/> + <paramref name="path"/> when the path is made of plain segments, so the
    /// address stays under the root; false for anything else.
    /// </summary>
    internal static bool TryJoinUnderRoot(string root, string? path, out string url)
    {
        url = string.Empty;
        if (!PathGuard.IsPlainRelative(path) || !IsAbsoluteAddress(root, Uri.UriSchemeHttp, Uri.UriSchemeHttps)
            || !Uri.TryCreate(root + path, UriKind.Absolute, out var joined) || !Uri.TryCreate(root, UriKind.Absolute, out var rootUri)
            || joined.Scheme != rootUri.Scheme || joined.Authority != rootUri.Authority
            || !joined.AbsolutePath.StartsWith(rootUri.AbsolutePath, StringComparison.Ordinal))
        {
            return false;
        }

        url = root + path;
        return true;
    }

    /// <summary>The text value of <paramref name="key"/>; null when absent or not text.</summary>
    private static string? TextOf(JsonObject? obj, string key) =>
        obj is not null && obj.TryGetPropertyValue(key, out var node) && node is JsonValue value && value.TryGetValue(out string? text) ? text : null;

    private static JsonObject? ParseObject(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        try
        {
            return JsonNode.Parse(text) as JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>The platform's key naming the patch list: "IosVersion" on the iPhone player, else "AndroidVersion".</summary>
    private static string PlatformVersionKey => Application.Platform == RuntimePlatform.IPhonePlayer ? CG_IOSVersion : CG_AndroidVersion;

    /// <summary>The component HTTP routines run on: the system manager when there is one, else the launcher.</summary>
    private Component RequestHost => SystemManager.getInstance() is { } system && system.Exists() ? system : this;

    /// <summary>Back to the process start state (tests).</summary>
    internal static void ResetForTests()
    {
        Instance = null;
        configRootUrl = EndpointSettings.Production.ConfigRoot;
        apiUrl = EndpointSettings.Production.ApiRoot;
        s_refusedPaths.Clear();
        s_keys = null;
        ResetFacadeForTests();
    }
}
