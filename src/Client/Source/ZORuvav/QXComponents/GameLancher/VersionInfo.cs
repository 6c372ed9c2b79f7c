using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;

namespace ZORuvav;

/// <summary>
/// Names and codes of the package, resource and logic-module versions, read from "key = value" lines of
/// the packaged "Version.ini" and of the resource version file ("Resource.ini_" in the asset root when the
/// content update wrote one, else the packaged "Resource.ini"). Static; main thread.
/// </summary>
public static partial class VersionInfo
{
    static VersionInfo() => ProcessState.Register(ResetForTests);

    // Key and value each start with a non-blank, so a line with a blank key or value matches nothing.
    private const string PATTERN = @"^[ \t]*(\S.*?)[ \t]*=[ \t]*(\S.*?)[ \t]*$";

    private static readonly Dictionary<string, string> s_configVer = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> s_configRes = new(StringComparer.Ordinal);
    private static readonly int[] s_verCode = [1000000, 10000, 100, 1, 1];
    private static bool s_initialized;

    /// <summary>The packaged "Version.ini".</summary>
    public static string PATH => Application.StreamingAssetsPath + "/Version.ini";

    /// <summary>The packaged "Resource.ini".</summary>
    public static string PATH_RES => Application.StreamingAssetsPath + "/Resource.ini";

    /// <summary>The package version; the application's own version while "Version.ini" names none.</summary>
    public static string PackageVersionName
    {
        get
        {
            string name = GetString("PackageVersionName", true);
            return name.Length == 0 ? Application.Version : name;
        }
    }

    public static int PackageVersionCode => ParseVersion(PackageVersionName);

    /// <summary>The logic-module version from "Version.ini"; "" when absent.</summary>
    public static string AssemblyVersionName => GetString("AssemblyVersionName", true);

    public static int AssemblyVersionCode => ParseVersion(AssemblyVersionName);

    /// <summary>The resource version from the resource version file; "" when absent.</summary>
    public static string ResourceVersionName => GetString("ResourceVersionName", false);

    public static int ResourceVersionCode => ParseVersion(ResourceVersionName);

    /// <summary>True when "Version.ini" has IsPreview = true.</summary>
    public static bool IsPreview => GetString("IsPreview", true) == "true";

    /// <summary>
    /// The asset root folder (with a trailing "/") where the content update writes "Resource.ini_".
    /// Default: the configuration's storage folder + "Assets/", the resource facade's default asset root.
    /// </summary>
    internal static Func<string> AssetRootPath { get; set; } = DefaultAssetRootPath;

    /// <summary>True once a run of <see cref="Initialize"/> has finished.</summary>
    internal static bool IsInitialized => s_initialized;

    /// <summary>
    /// Reads both version files (a routine; run it nested or on a host). A file that cannot be read leaves
    /// "Version.ini"'s values as they were and the resource values empty; the routine always completes.
    /// </summary>
    public static IEnumerator Initialize()
    {
        s_initialized = false;
        yield return HttpRequestService.GetRequest(PATH, text =>
        {
            s_configVer.Clear();
            Apply(text, s_configVer);
        }, 1, error => Diagnostic.Error(error), 5);

        s_configRes.Clear();
        string updated = AssetRootPath() + "Resource.ini_";
        string? resource = null;
        if (File.Exists(updated))
        {
            try
            {
                resource = File.ReadAllText(updated);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Diagnostic.Error(updated + ":" + e.Message);
            }
        }
        else
        {
            EngineLog.Log("path is not Exists:" + updated);
            yield return HttpRequestService.GetRequest(PATH_RES, text => resource = text, 1, error => Diagnostic.Error(error), 5);
        }

        if (resource is not null)
        {
            Apply(resource, s_configRes);
        }

        s_initialized = true;
        Diagnostic.Log("[VersionInfo] BuildMode: " + Build.BuildName + "  CurrentVersion:" + PackageVersionName + "/" + PackageVersionCode + "   AppVersion: " + Application.Version);
    }

    /// <summary>The value under <paramref name="key"/> from "Version.ini" (<paramref name="isVersion"/>) or the resource file; "" when absent.</summary>
    public static string GetString(string key, bool isVersion)
    {
        ArgumentNullException.ThrowIfNull(key);
        return (isVersion ? s_configVer : s_configRes).TryGetValue(key, out string? value) ? value : string.Empty;
    }

    /// <summary>
    /// The version code: the first five dot-separated parts weighted 1000000, 10000, 100, 1 and 1; parts
    /// that are no 32-bit integer add nothing. 0 for an empty or absent text.
    /// </summary>
    public static int ParseVersion(string? version)
    {
        if (string.IsNullOrEmpty(version))
        {
            return 0;
        }

        string[] parts = version.Split('.');
        int code = 0;
        for (int i = 0; i < parts.Length && i < s_verCode.Length; i++)
        {
            if (int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int part))
            {
                code = unchecked(code + (part * s_verCode[i]));
            }
        }

        return code;
    }

    /// <summary>No effect in the player.</summary>
    public static void Set(string key, string value, bool isVersion)
    {
    }

    /// <summary>No effect in the player.</summary>
    public static void EditInitialize()
    {
    }

    /// <summary>Empties both tables (tests).</summary>
    internal static void ResetForTests()
    {
        s_configVer.Clear();
        s_configRes.Clear();
        s_initialized = false;
        AssetRootPath = DefaultAssetRootPath;
    }

    private static void Apply(string text, Dictionary<string, string> into)
    {
        // Lines may end in CR LF; the pattern's line end is LF.
        foreach (Match match in LinePattern().Matches(text.Replace("\r\n", "\n", StringComparison.Ordinal)))
        {
            into[match.Groups[1].Value] = match.Groups[2].Value;
        }
    }

    private static string DefaultAssetRootPath() => ZORuvavConfig.Instance.AppStoragePath + "Assets/";

    [GeneratedRegex(PATTERN, RegexOptions.Multiline | RegexOptions.CultureInvariant)]
    private static partial Regex LinePattern();
}
