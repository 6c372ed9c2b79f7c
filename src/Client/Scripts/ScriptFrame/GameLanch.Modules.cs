using System.Collections;
using System.Reflection;
using Engine;
using Engine.Serialization;

namespace ZORuvav;

public partial class GameLanch
{
    /// <summary>Name of the packaged module under the streaming assets' "/hotfix/".</summary>
    public const string LocalModuleName = "zmhotfix.dll";

    /// <summary>Supplementary metadata under the streaming assets' "/hotfix/", in registration order.</summary>
    public static readonly IReadOnlyList<string> AOTMetaAssemblyFiles = ["System.Collections.dll", "mscorlib.dll", "System.dll"];

    // Stored modules that failed their check and could not be deleted: never tried again in this process.
    private static readonly HashSet<string> s_refusedPaths = new(StringComparer.Ordinal);

    private static TrustedModuleKeys? s_keys;

    /// <summary>Folder of the downloaded modules: the storage folder + "remote/hotfix/".</summary>
    public static string RemoteHotfixFolder => ZORuvavConfig.Instance.AppStoragePath + "remote/hotfix/";

    /// <summary>
    /// Takes the patch: the module at <paramref name="url"/> stored under the downloaded-modules folder at
    /// <paramref name="path"/> (downloaded when absent), then loaded; any failure loads the last good module
    /// and repeats the download in the background.
    /// </summary>
    public IEnumerator LoadHotfix(string url, string path, string version)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (TrustedKeys.KeyIds.Count == 0)
        {
            // This build trusts no signing key: a download could never be entered.
            Diagnostic.Error("GameLanch LoadHotfix: no trusted module key, " + version + " is not downloaded");
            StartRoutine(LoadLastHotfix());
            yield return null;
            yield break;
        }

        if (!TryResolveModulePath(path, out string cachePath))
        {
            // A path from the server that would leave the folder: no request, nothing written.
            Diagnostic.Error("GameLanch LoadHotfix refused downloadUrl:" + path);
            StartRoutine(LoadLastHotfix());
            yield return null;
            yield break;
        }

        DownloadModule(url, cachePath, success =>
        {
            if (success)
            {
                StartRoutine(LoadHotFixAssembly(cachePath, version));
            }
            else
            {
                StartRoutine(LoadLastHotfix());
                DownloadModule(url, cachePath, null, 0, 3, 60, version);
            }
        }, 0, 0, 5, version);
        yield return null;
    }

    /// <summary>
    /// Loads the stored module when its version matches the package in all numbers but the last and its file
    /// is there; else the packaged module.
    /// </summary>
    public IEnumerator LoadLastHotfix()
    {
        string name = Prefs.GetString(PACKAGE_VERSION_NAME_KEY, string.Empty);
        string path = Prefs.GetString(PACKAGE_VERSION_CURRENT_PATH, string.Empty);
        Diagnostic.Log("GameLanch LoadLastHotfix " + name + " path = " + path);
        if (UsableStoredModule(name, path))
        {
            StartRoutine(LoadHotFixAssembly(path, name));
        }
        else
        {
            StartRoutine(LoadHotFixLocalAssembly());
        }

        yield return null;
    }

    /// <summary>
    /// Loads a downloaded module after its authenticity check, hands its "Main" to the script bridge and
    /// enters the script layer. A module that fails the check, cannot be loaded or has no "Main" is deleted
    /// and the last good (finally the packaged) module is loaded instead.
    /// </summary>
    public IEnumerator LoadHotFixAssembly(string path, string version)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(version);
        StartRoutine(LoadMetadataForAOTAssembliesAndroid());
        if (!IsInsideModuleFolder(path))
        {
            Diagnostic.Error("GameLanch LoadHotFixAssembly refused path outside the module folder:" + path);
            ForgetStoredPath(path);
            StartRoutine(LoadLastHotfix());
            yield break;
        }

        byte[]? data;
        using (var request = WebRequest.Get("file://" + path))
        {
            var operation = request.SendWebRequest();
            while (!operation.IsDone)
            {
                yield return null;
            }

            if (request.Error is { } error)
            {
                Diagnostic.Error("GameLanch LoadHotFixAssembly read error:" + error + " path = " + path);
            }

            data = request.Data;
        }

        var verification = new ModuleSignatureVerifier(TrustedKeys).Verify(data ?? [], version);
        if (!verification.IsValid)
        {
            Diagnostic.Error("GameLanch LoadHotFixAssembly refused " + version + " (" + verification.Status + ": " + verification.Reason + ") path = " + path);
            RefuseModule(path);
            StartRoutine(LoadLastHotfix());
            yield break;
        }

        if (LoadMain(verification.ModuleBytes!, out string? problem) is not { } main)
        {
            Diagnostic.Error("GameLanch LoadHotFixAssembly cannot use " + version + " (" + problem + ") path = " + path);
            RefuseModule(path);
            StartRoutine(LoadLastHotfix());
            yield break;
        }

        Diagnostic.Log("GameLanch LoadHotFixAssembly " + version + " path = " + path);
        ScriptRuntimeWrapper.instance.main = main;
        yield return null;
        Diagnostic.Error("GameLanch LoadHotFixAssembly Done " + version + " path = " + path);

        // The keys name the module only once its hand-over went through: a broken one is never the last good one.
        if (!TryEnterGame(main, out problem))
        {
            Diagnostic.Error("GameLanch LoadHotFixAssembly hand-over of " + version + " failed (" + problem + "); removed, the packaged module is entered: path = " + path);
            RefuseModule(path);
            ForgetStoredPath(path);
            StartRoutine(EnterPackagedModule(storeKeys: false));
            yield break;
        }

        Prefs.SetString(PACKAGE_VERSION_NAME_KEY, version);
        Prefs.SetInt(PACKAGE_VERSION_CODE_KEY, Build.packageVersionCode);
        Prefs.SetString(PACKAGE_VERSION_CURRENT_PATH, path);
        isLoadRemoteDll = true;
    }

    /// <summary>Loads the packaged module (part of the signed package, so not checked) and enters the script layer.</summary>
    public IEnumerator LoadHotFixLocalAssembly() => EnterPackagedModule(storeKeys: true);

    /// <summary>
    /// The packaged module's road; without <paramref name="storeKeys"/> (after a downloaded module's failed
    /// hand-over) the stored keys keep naming the last good module.
    /// </summary>
    private IEnumerator EnterPackagedModule(bool storeKeys)
    {
        StartRoutine(LoadMetadataForAOTAssembliesAndroid());
        byte[]? data;
        using (var request = WebRequest.Get(Application.StreamingAssetsPath + "/hotfix/" + LocalModuleName))
        {
            var operation = request.SendWebRequest();
            while (!operation.IsDone)
            {
                yield return null;
            }

            if (request.Error is { } error)
            {
                Diagnostic.Error("GameLanch LoadHotFixLocalAssembly read error:" + error);
            }

            data = request.Data;
        }

        if (LoadMain(data ?? [], out string? problem) is not { } main)
        {
            // Nothing is left to fall back to: the road ends here.
            Diagnostic.Error("GameLanch LoadHotFixLocalAssembly cannot use the packaged module (" + problem + "); the script layer is not entered");
            yield break;
        }

        Diagnostic.Log("GameLanch LoadHotFixLocalAssembly ");
        ScriptRuntimeWrapper.instance.main = main;
        Diagnostic.Error("GameLanch LoadHotFixLocalAssembly Done " + Build.packageVersionName);
        if (storeKeys)
        {
            Prefs.SetString(PACKAGE_VERSION_NAME_KEY, Build.packageVersionName);
            Prefs.SetInt(PACKAGE_VERSION_CODE_KEY, Build.packageVersionCode);
            Prefs.SetString(PACKAGE_VERSION_CURRENT_PATH, string.Empty);
        }

        if (!TryEnterGame(main, out problem))
        {
            // Nothing is left to fall back to: the road ends here.
            Diagnostic.Error("GameLanch LoadHotFixLocalAssembly hand-over of the packaged module failed (" + problem + "); the script layer is not entered");
            yield break;
        }

        isLoadRemoteDll = true;
        yield return null;
    }

    /// <summary>
    /// The hand-over; false with the reason when "Main" lacks a hand-over member or one of them threw. The
    /// bridge then forgets that "Main" and the module's component types leave the registry, so another
    /// module can be entered in this run.
    /// </summary>
    private static bool TryEnterGame(Type main, out string? problem)
    {
        problem = null;
        try
        {
            ScriptRuntimeWrapper.instance.EnterGame();
            return true;
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or ArgumentException or TargetParameterCountException or MethodAccessException)
        {
            Exception cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            problem = cause.GetType().Name + ": " + cause.Message;
            ScriptRuntimeWrapper.instance.AbandonHandOver();
            TypeRegistry.UnregisterAssembly(main.Assembly);
            return false;
        }
    }

    /// <summary>Registers the three supplementary metadata files, read with the web loader one after another.</summary>
    public IEnumerator LoadMetadataForAOTAssembliesAndroid()
    {
        foreach (string file in AOTMetaAssemblyFiles)
        {
            using var request = WebRequest.Get(Application.StreamingAssetsPath + "/hotfix/" + file);
            var operation = request.SendWebRequest();
            while (!operation.IsDone)
            {
                yield return null;
            }

            if (request.Error is { } error)
            {
                Diagnostic.Error("GameLanch LoadMetadataForAOTAssemblies " + file + " error:" + error);
            }

            RegisterMetadata(file, request.Data);
        }
    }

    /// <summary>Registers the three supplementary metadata files at once, read straight from the file system.</summary>
    public static void LoadMetadataForAOTAssembliesIos()
    {
        foreach (string file in AOTMetaAssemblyFiles)
        {
            byte[]? bytes = null;
            try
            {
                bytes = File.ReadAllBytes(Application.StreamingAssetsPath + "/hotfix/" + file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Diagnostic.Error("GameLanch LoadMetadataForAOTAssemblies " + file + " error:" + e.Message);
            }

            RegisterMetadata(file, bytes);
        }
    }

    /// <summary>
    /// The path under <see cref="RemoteHotfixFolder"/> of a relative module path; false unless the path is
    /// made of plain segments and stays strictly inside the folder.
    /// </summary>
    internal static bool TryResolveModulePath(string? relative, out string fullPath)
    {
        fullPath = string.Empty;
        if (!PathGuard.IsPlainRelative(relative))
        {
            return false;
        }

        string candidate = RemoteHotfixFolder + relative;
        if (!IsInsideModuleFolder(candidate))
        {
            return false;
        }

        fullPath = candidate;
        return true;
    }

    /// <summary>True when <paramref name="path"/> names a file strictly inside <see cref="RemoteHotfixFolder"/> through plain segments.</summary>
    internal static bool IsInsideModuleFolder(string? path)
    {
        string root = RemoteHotfixFolder;
        return !string.IsNullOrEmpty(path) && path.StartsWith(root, StringComparison.Ordinal)
            && PathGuard.IsPlainRelative(path[root.Length..]) && PathGuard.IsInside(root, path);
    }

    internal static TrustedModuleKeys TrustedKeys
    {
        get
        {
            if (s_keys is null)
            {
                s_keys = TrustedModuleKeys.LoadPackaged();
                if (s_keys.Problem is { Length: > 0 } problem)
                {
                    Diagnostic.Error("GameLanch trusted module keys: " + problem);
                }
            }

            return s_keys;
        }
    }

    private static void RegisterMetadata(string file, byte[]? bytes)
    {
        var result = bytes is { Length: > 0 } ? ModuleLoader.LoadSupplementaryMetadata(bytes, SupplementaryMetadataMode.SuperSet) : SupplementaryMetadataResult.InvalidImage;
        if (result != SupplementaryMetadataResult.Ok)
        {
            Diagnostic.Error("GameLanch LoadMetadataForAOTAssemblies " + file + " result:" + result);
        }
    }

    /// <summary>Loads module bytes and answers its "Main"; null with the reason when it cannot be loaded or has none.</summary>
    private static Type? LoadMain(byte[] bytes, out string? problem)
    {
        problem = null;
        Assembly module;
        try
        {
            module = ModuleLoader.Load(bytes);
        }
        catch (Exception e) when (e is BadImageFormatException or FileLoadException or ArgumentException)
        {
            problem = e.GetType().Name + ": " + e.Message;
            return null;
        }

        var main = module.GetType("Main", throwOnError: false);
        if (main is null)
        {
            problem = "no type Main";
            return null;
        }

        try
        {
            TypeRegistry.RegisterAssembly(module);
        }
        catch (Exception e) when (e is ReflectionTypeLoadException or InvalidOperationException or ArgumentException)
        {
            problem = "its component types cannot be registered: " + e.Message;
            return null;
        }

        return main;
    }

    /// <summary>Deletes a refused module (inside its folder only); one that stays is remembered and no longer stored as the last module.</summary>
    private static void RefuseModule(string path)
    {
        if (!IsInsideModuleFolder(path))
        {
            ForgetStoredPath(path);
            return;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error("GameLanch cannot delete " + path + ": " + e.Message);
        }

        if (File.Exists(path))
        {
            s_refusedPaths.Add(path);
            ForgetStoredPath(path);
        }
    }

    private static void ForgetStoredPath(string path)
    {
        if (Prefs.GetString(PACKAGE_VERSION_CURRENT_PATH, string.Empty) == path)
        {
            Prefs.SetString(PACKAGE_VERSION_CURRENT_PATH, string.Empty);
        }
    }

    private static bool UsableStoredModule(string name, string path)
    {
        if (name.Length == 0 || path.Length == 0)
        {
            return false;
        }

        if (!IsInsideModuleFolder(path))
        {
            Diagnostic.Error("GameLanch LoadLastHotfix stored path outside the module folder:" + path);
            return false;
        }

        if (s_refusedPaths.Contains(path))
        {
            return false;
        }

        if (TrustedKeys.KeyIds.Count == 0)
        {
            // Nothing could vouch for it in this build; it stays for a build that trusts its key.
            Diagnostic.Error("GameLanch LoadLastHotfix: no trusted module key, the packaged module is taken");
            return false;
        }

        try
        {
            return VersionCompare(name, Build.packageVersionName, -1) == 0 && File.Exists(path);
        }
        catch (FormatException e)
        {
            Diagnostic.Error("GameLanch LoadLastHotfix " + e.Message + "; the packaged module is taken");
            return false;
        }
    }
}
