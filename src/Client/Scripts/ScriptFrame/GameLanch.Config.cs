using System.Collections;
using Engine;

namespace ZORuvav;

public partial class GameLanch
{
    /// <summary>
    /// Reads the packaged default configuration and stores its text; unless <paramref name="onlyConfig"/>,
    /// applies it and starts <see cref="LoadLastHotfix"/>.
    /// </summary>
    public IEnumerator loadDefaultConfig(bool onlyConfig)
    {
        using var request = WebRequest.Get(Application.StreamingAssetsPath + DefaultConfigRelativePath);
        yield return request.SendWebRequest();
        string text = request.Text ?? string.Empty;
        if (request.Error is { } error)
        {
            Diagnostic.Error("[GameLanch] loadDefaultConfig error:" + error);
        }

        if (EngineSeams.LoggerEnabled)
        {
            Diagnostic.Log("[GameLanch] loadDefaultConfig jsonFilePath:" + LogExcerpt.Of(text));
        }

        Prefs.SetString(CONFIG_DEFAULT_JSONDATA_KEY, text);
        if (onlyConfig)
        {
            yield break;
        }

        if (ParseObject(text) is { } config)
        {
            ApplyConfig(config);
        }

        StartRoutine(LoadLastHotfix());
    }

    /// <summary>Fetches the base configuration once (no retry, 5 s) and only stores it.</summary>
    public void RequestConfigInBackground()
    {
        HttpRequestService.HttpGetRequestLimited(getCDNUrl(), LauncherLimits.MaxConfigAnswerBytes, text =>
        {
            if (EngineSeams.LoggerEnabled)
            {
                Diagnostic.Log("RequestConfigInBackground successContent:" + LogExcerpt.Of(text));
            }

            if (string.IsNullOrEmpty(text))
            {
                return;
            }

            Prefs.SetString(CONFIG_JSONDATA_KEY, text);
            if (TextOf(ParseObject(text), "Game") is { } game)
            {
                Prefs.SetString(GAME_CONFIG_KEY, game);
            }
        }, 0, null, RequestHost, 5);
    }

    /// <summary>
    /// Fetches the base configuration (3 retries, 5 s), stores and applies it; <paramref name="action"/> gets
    /// (found, the patch list's path under <see cref="configRootUrl"/>).
    /// </summary>
    public void RequestConfig(Action<bool, string?> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        HttpRequestService.HttpGetRequestLimited(getCDNUrl(), LauncherLimits.MaxConfigAnswerBytes, text =>
        {
            if (EngineSeams.LoggerEnabled)
            {
                Diagnostic.Log("successContent:" + LogExcerpt.Of(text));
            }

            if (string.IsNullOrEmpty(text))
            {
                action(false, null);
                return;
            }

            Prefs.SetString(CONFIG_JSONDATA_KEY, text);
            if (ParseObject(text) is not { } config)
            {
                action(false, null);
                return;
            }

            ApplyConfig(config);
            string? path = TextOf(config, PlatformVersionKey);
            if (string.IsNullOrEmpty(path))
            {
                action(false, null);
            }
            else
            {
                action(true, path);
            }
        }, 3, error =>
        {
            action(false, null);
            Diagnostic.Error("successContent:" + error);
        }, RequestHost, 5);
    }

    /// <summary>
    /// Fetches the patch list (1 retry, 5 s) and stores it; <paramref name="action"/> gets (applies,
    /// downloadUrl, version) for the entry of <see cref="Build.packageVersionName"/>.
    /// </summary>
    public void GetVersionInfo(string fileUrl, Action<bool, string?, string?> action)
    {
        ArgumentNullException.ThrowIfNull(fileUrl);
        ArgumentNullException.ThrowIfNull(action);
        HttpRequestService.HttpGetRequestLimited(fileUrl, LauncherLimits.MaxConfigAnswerBytes, text =>
        {
            if (!string.IsNullOrEmpty(text))
            {
                Prefs.SetString(VERSION_CONFIG_STR_KEY, text);
            }

            if (FindPatch(text, Build.packageVersionName) is { } patch)
            {
                action(true, patch.DownloadUrl, patch.Version);
            }
            else
            {
                action(false, null, null);
            }
        }, 1, error =>
        {
            Diagnostic.Log("ConfigUpdateDownloader Config_notifyError content:" + error);
            action(false, null, null);
        }, RequestHost, 5);
    }

    /// <summary>
    /// The patch of <paramref name="packageVersion"/> in a patch list when it applies: same numbers as the
    /// package but the last, and greater. Null for anything else (a version part that is no integer is logged).
    /// </summary>
    internal static (string DownloadUrl, string Version)? FindPatch(string? patchList, string packageVersion)
    {
        var root = ParseObject(patchList);
        if (root is null || !root.TryGetPropertyValue("patchVersions", out var versions) || versions is not System.Text.Json.Nodes.JsonObject byPackage
            || !byPackage.TryGetPropertyValue(packageVersion, out var entryNode) || entryNode is not System.Text.Json.Nodes.JsonObject entry)
        {
            return null;
        }

        string? downloadUrl = TextOf(entry, "downloadUrl");
        string? version = entry.ContainsKey("version") ? TextOf(entry, "version") : packageVersion;
        if (string.IsNullOrEmpty(downloadUrl) || string.IsNullOrEmpty(version))
        {
            return null;
        }

        try
        {
            return VersionCompare(version, packageVersion, -1) == 0 && VersionCompare(version, packageVersion, 0) > 0 ? (downloadUrl, version) : null;
        }
        catch (FormatException e)
        {
            Diagnostic.Error("GameLanch patch version " + version + " against " + packageVersion + ": " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Compares dot-separated versions: -1, 0 or 1. A negative <paramref name="offset"/> leaves out that many
    /// last parts when both have the same number of parts; with <paramref name="offset"/> 0 a version with
    /// fewer parts is the smaller when all common parts are equal.
    /// </summary>
    /// <exception cref="FormatException">A compared part is no 32-bit integer.</exception>
    public static int VersionCompare(string version1, string version2, int offset)
    {
        ArgumentNullException.ThrowIfNull(version1);
        ArgumentNullException.ThrowIfNull(version2);
        string[] a = version1.Split('.');
        string[] b = version2.Split('.');
        int n = Math.Min(a.Length, b.Length);
        if (offset < 0 && a.Length == b.Length && n + offset > 0)
        {
            n += offset;
        }

        for (int i = 0; i < n; i++)
        {
            int x = ParsePart(a[i], version1);
            int y = ParsePart(b[i], version2);
            if (x != y)
            {
                return x < y ? -1 : 1;
            }
        }

        if (offset != 0 || a.Length == b.Length)
        {
            return 0;
        }

        return a.Length < b.Length ? -1 : 1;
    }

    private static int ParsePart(string part, string version) =>
        int.TryParse(part, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new FormatException("version \"" + version + "\" has a part that is no integer: \"" + part + "\"");
}
