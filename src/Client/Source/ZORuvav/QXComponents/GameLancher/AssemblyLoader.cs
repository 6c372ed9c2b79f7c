using System.Collections;
using System.Globalization;
using System.Reflection;
using Engine;
using RORariduv;

namespace ZORuvav;

/// <summary>
/// Loads the module stored with the content update once <see cref="AssetChecker"/> has passed it, and
/// reports its type named "Application". The stored file is a signed envelope: only bytes whose signature
/// checks out against the packaged keys, for the catalogue's version, are loaded.
/// </summary>
public class AssemblyLoader : Component
{
    /// <summary>Logged before every look at the checker after the first.</summary>
    public const string WaitLine = " wait for asset check complete... ";

    private AssetChecker? _checker;

    /// <summary>The module's "Application" type, once found.</summary>
    public Type? GameType { get; private set; }

    /// <summary>Why the module road failed; null while all went well.</summary>
    public string? AssemblyError { get; private set; }

    /// <summary>Called once with the type found, or null on failure.</summary>
    public Action<Type?>? AssemblyLoadedCb { get; set; }

    /// <summary>The stored module's path; whether the file is there.</summary>
    public static bool CheckAssemblyStoragePath(out string filePath)
    {
        filePath = GameEnvironment.AssemblyPath;
        return File.Exists(filePath);
    }

    /// <summary>Waits for the check, then reads the stored module.</summary>
    public IEnumerator WaitAssetCheck()
    {
        _checker = SceneObject.AddComponent<AssetChecker>();
        for (bool first = true; ; first = false)
        {
            if (!first)
            {
                Diagnostic.Error(WaitLine);
            }

            if (_checker.Complete)
            {
                break;
            }

            yield return null;
        }

        if (CheckAssemblyStoragePath(out string path))
        {
            var loader = SceneObject.AddComponent<AssetBundleLoader>();
            var state = loader.LoadAssetBundleAsync("file://" + path);
            state.OnLoadedCB = OnLoadAssemblyData;
        }
        else
        {
            Fail("Assembly file not exist");
        }
    }

    /// <summary>The read's end: the bytes are checked and loaded, or the error ends the road.</summary>
    public void OnLoadAssemblyData(byte[]? bytes, string error)
    {
        if (!string.IsNullOrEmpty(error))
        {
            Fail(error);
            return;
        }

        string version = (_checker?.Version ?? 0).ToString(CultureInfo.InvariantCulture);
        var verification = new ModuleSignatureVerifier(GameLanch.TrustedKeys).Verify(bytes ?? [], version);
        if (!verification.IsValid)
        {
            string path = GameEnvironment.AssemblyPath;
            Diagnostic.Error("AssemblyLoader refused the stored module " + version + " (" + verification.Status + ") path = " + path);
            DeleteStoredModule(path);
            Fail(verification.Reason);
            return;
        }

        LoadAssembly(verification.ModuleBytes!);
    }

    /// <summary>Loads the module and reports its first type named "Application"; false when the bytes do not load.</summary>
    public bool LoadAssembly(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Assembly module;
        try
        {
            module = ModuleLoader.Load(bytes);
        }
        catch (Exception e) when (e is BadImageFormatException or FileLoadException or ArgumentException)
        {
            const string Failed = " load game  assembly failed...";
            Fail(Failed);
            Diagnostic.Error(Failed);
            return false;
        }

        Type?[] types;
        try
        {
            types = module.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }

        var type = Array.Find(types, t => t is not null && t.Name == "Application");
        if (type is not null)
        {
            GameType = type;
            AssemblyLoadedCb?.Invoke(type);
        }
        else
        {
            const string Missing = " can not find start game script... ";
            Fail(Missing);
            Diagnostic.Error(Missing);
        }

        return true;
    }

    /// <summary>Deletes the stored module when it lies inside the module folder; a file elsewhere is never touched.</summary>
    internal static void DeleteStoredModule(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }

        string folder = Path.GetFullPath(GameEnvironment.AssemblyFolder);
        string full = Path.GetFullPath(path);
        if (!PathGuard.IsInside(folder, full))
        {
            Diagnostic.Error("AssemblyLoader will not delete a module outside " + folder + ": " + path);
            return;
        }

        try
        {
            File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error("AssemblyLoader cannot delete " + path + ": " + e.Message);
        }
    }

    protected override void OnFirstFrame() => StartRoutine(WaitAssetCheck());

    private void Fail(string error)
    {
        AssemblyError = error;
        AssemblyLoadedCb?.Invoke(null);
    }
}
