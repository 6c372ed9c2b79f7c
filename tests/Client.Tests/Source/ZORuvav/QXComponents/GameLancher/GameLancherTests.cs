/*
 * Runs the launcher frame by frame over a temporary data folder and checks which application lands
 * on its object: the one from a stored signed module, or the one from the packaged template. A
 * test stores a module with its catalogue, then Launch() adds the launcher and runs frames until
 * it has removed itself. Further tests cover the launcher's log file, the checksum helper and the
 * repository's real template. Paths, config and version data are process-wide, so the constructor
 * redirects them and Dispose puts them back.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Bundler;
using Client.Tests.Base;
using Engine;
using Engine.Serialization;
using RORariduv;
using ZORuvav;

namespace Client.Tests.Launcher;

using GameLancher = global::ZORuvav.GameLancher;

/// <summary>
/// The alternate launcher over a packaged resource version of 1.0.0 (code 1000000), the packaged trusted keys
/// and a fallback template carrying <see cref="FallbackApp"/>. The stored module is the fixture module
/// "launcherapp" (its component "Application"), signed with the development key.
/// </summary>
public sealed class GameLancherTests : EngineFixture, IDisposable
{
    private const int PackagedCode = 1000000;
    /// <summary>
    /// Only has to exceed the packaged code. It serves both as the number in the catalogue's first
    /// line and as the version signed into the module, and the two must agree.
    /// </summary>
    private const int NewerCode = 1000100;
    private const string DevKeyId = "dev-1";

    /// <summary>
    /// Read once for the class; if the module is not beside the test binaries, the type initialiser
    /// fails and takes every test here with it.
    /// </summary>
    private static readonly byte[] s_appModule = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "launcherapp.dll"));
    private static readonly string s_repo = global::DevServer.RepoPaths.FindRepoRoot()!;

    /// <summary>
    /// Field initialisers run before any constructor body, so these two hold the values from before
    /// the redirection.
    /// </summary>
    private readonly string _savedData = Application.DataPath;
    private readonly ZORuvavConfig _savedConfig = ZORuvavConfig.Instance;

    public GameLancherTests()
    {
        string data = Path.Combine(Root, "Data");
        string content = Path.Combine(Root, "content");
        Directory.CreateDirectory(Path.Combine(content, "Resources", "Prefabs"));
        // The prefab names its component by full type name, which is why the constructor also
        // registers this assembly with TypeRegistry.
        File.WriteAllText(
            Path.Combine(content, "Resources", "Prefabs", "AppScript.prefab.json"),
            "{ \"format\": 1, \"root\": { \"name\": \"AppScript\", \"components\": [ { \"type\": \"" + typeof(FallbackApp).FullName + "\" } ] } }");
        new ContentBuilder(content, data).Build();

        // These files are written straight into the build's output folder and don't pass through
        // the content builder.
        string streaming = Path.Combine(data, "StreamingAssets");
        Directory.CreateDirectory(Path.Combine(streaming, "Json"));
        File.WriteAllText(Path.Combine(streaming, "Version.ini"), "PackageVersionName = 1.0.0\n");
        File.WriteAllText(Path.Combine(streaming, "Resource.ini"), "ResourceVersionName = 1.0.0\n");
        File.Copy(Path.Combine(s_repo, "content", "StreamingAssets", "Json", "trustedModuleKeys.json"), Path.Combine(streaming, "Json", "trustedModuleKeys.json"));

        // Paths and config are switched before the statics are reset, so nothing worked out from
        // the former folders stays in use.
        Application.DataPath = data;
        Application.PersistentDataPath = Path.Combine(Root, "persistent");
        ZORuvavConfig.Instance = new ZORuvavConfig();
        TypeRegistry.RegisterAssembly(typeof(FallbackApp).Assembly);
        ResetStatics();
    }

    /// <summary>
    /// CRC in a catalogue is replaced by the real checksum of the stored bytes, so the tampered
    /// module passes that check and fails only at its signature. The two flags differ by case: a
    /// wrong checksum removes both files, while a missing one removes the module but keeps the
    /// catalogue. The module without an Application type is the one case that keeps both, since it
    /// verifies and merely lacks the type.
    /// </summary>
    public static TheoryData<string, string?, string, bool, bool, string> FallbackCases => new()
    {
        // name, stored module, catalogue, module kept, catalogue kept, AssemblyError (or part of it)
        { "wrong CRC", "signed", "x=" + NewerCode + "\nWRONG", false, false, "Assembly file not exist" },
        { "newer, no checksum", "signed", "x=" + NewerCode + "\n", false, true, "Assembly file not exist" },
        { "not newer", "signed", "x=" + PackagedCode + "\nCRC", false, false, "Assembly file not exist" },
        { "line 1 no number", "signed", "x=1.0.1\nCRC", false, false, "Assembly file not exist" },
        { "tampered", "tampered", "x=" + NewerCode + "\nCRC", false, true, "signature does not match" },
        { "unsigned", "unsigned", "x=" + NewerCode + "\nCRC", false, true, "magic" },
        { "signed for another version", "other version", "x=" + NewerCode + "\nCRC", false, true, "is not the expected " + NewerCode },
        { "signed with another key", "other key", "x=" + NewerCode + "\nCRC", false, true, "is not trusted" },
        { "no Application type", "no application", "x=" + NewerCode + "\nCRC", true, true, " can not find start game script... " },
        { "nothing stored", null, "", false, false, "Assembly file not exist" },
    };

    [Fact]
    public void NewerCatalogueNamingTheSignedModulesCrc_AddsItsApplicationAndLeaves()
    {
        byte[] stored = Signed(s_appModule, NewerCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The checksum is written in lower-case hex here and in upper case in the fallback cases;
        // both have to be read.
        Store(stored, "x=" + NewerCode + "\n" + Crc(stored).ToString("x", System.Globalization.CultureInfo.InvariantCulture) + "\n");

        var app = Launch();

        // The type comes from a module loaded at run time, so it is found by its simple name and
        // then tied to its assembly.
        var component = Assert.Single(app.GetComponents<Component>(), c => c.GetType().Name == "Application");
        Assert.Equal("launcherapp", component.GetType().Assembly.GetName().Name);
        Assert.Empty(app.GetComponents<FallbackApp>());
        Assert.Empty(app.GetComponents<GameLancher>());
        Assert.True(File.Exists(GameEnvironment.AssemblyPath));
        Assert.True(File.Exists(GameEnvironment.AssetConfigPath));
        Assert.Contains(EngineLog.Captured(), e => e.Message == "[launcherapp] Application created");

        // Every look at the checker after the first is preceded by the wait line; the check takes frames.
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message.EndsWith(AssemblyLoader.WaitLine, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(FallbackCases))]
    public void StoredModuleThatCannotBeUsed_IsDeletedAndTheTemplateTaken(string name, string? module, string catalogue, bool moduleKept, bool catalogueKept, string error)
    {
        // The name only labels the case in the test results.
        _ = name;
        // Without a module neither file is written, so the launcher starts from empty storage.
        if (module is not null)
        {
            byte[] stored = StoredModule(module);
            Store(stored, catalogue.Replace("CRC", Crc(stored).ToString("X", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        }

        var app = Launch();

        Assert.Single(app.GetComponents<FallbackApp>());
        Assert.DoesNotContain(app.GetComponents<Component>(), c => c.GetType().Name == "Application");
        Assert.Empty(app.GetComponents<GameLancher>());
        Assert.Equal(moduleKept, File.Exists(GameEnvironment.AssemblyPath));
        Assert.Equal(catalogueKept, File.Exists(GameEnvironment.AssetConfigPath));
        Assert.Contains(EngineLog.Captured(), e => e.Type == LogType.Error && e.Message.Contains(error, StringComparison.Ordinal));
        // The loader stays on the object after the launcher has gone, so its error can still be
        // read.
        Assert.Contains(error, app.GetComponent<AssemblyLoader>()!.AssemblyError, StringComparison.Ordinal);
    }

    [Fact]
    public void NoTemplate_LogsAndTheLauncherStays()
    {
        Directory.Delete(Path.Combine(Application.DataPath, "Resources"), true);
        Directory.CreateDirectory(Path.Combine(Application.DataPath, "Resources"));
        File.WriteAllText(Path.Combine(Application.DataPath, "Resources", "resources.json"), "{\"resources\":[]}");
        // Assigning the path to itself runs the setter again after the index on disk was replaced;
        // otherwise resources read earlier could still be in use.
        Application.DataPath = Application.DataPath;

        var app = new SceneObject("App");
        app.AddComponent<GameLancher>();
        // Launch() can't be used, because it waits for the launcher to go and here it stays. The
        // three extra frames show that it isn't just about to leave.
        RunUntil(() => EngineLog.Captured().Any(e => e.Message == " load application object error "));
        Host.RunFrames(3);

        Assert.Single(app.GetComponents<GameLancher>());
        Assert.Empty(app.GetComponents<FallbackApp>());
    }

    /// <summary>
    /// The two lengths only bracket the limit: 5,000,000 bytes is still appended to, 6,000,000 is
    /// not.
    /// </summary>
    [Theory]
    [InlineData(6_000_000, true)]
    [InlineData(5_000_000, false)]
    public void LogFile_AboveTheLimitIsRestarted_OtherwiseAppended(int length, bool restarted)
    {
        string path = GameEnvironment.StoragePath + GameLancher.LogFileName;
        // The old content is all zero bytes, which makes it easy to tell from the text added
        // later.
        File.WriteAllBytes(path, new byte[length]);

        var app = new SceneObject("App");
        var launcher = app.AddComponent<GameLancher>();
        EngineLog.Error("an error line");
        // Warnings don't reach the file, and neither does the error logged once the launcher is
        // destroyed; the pattern below would fail on either.
        EngineLog.Warning("a warning");
        EngineLog.Write(LogType.Exception, "Boom", "at Here()");
        EngineObject.DestroyImmediate(launcher);
        EngineLog.Error("after the launcher");

        byte[] bytes = File.ReadAllBytes(path);
        // After a restart the new text begins at 0 and the slice checked next is empty. Otherwise
        // the first 5,000,000 bytes must still be the old zeros.
        int start = restarted ? 0 : length;
        Assert.All(bytes[..start], b => Assert.Equal(0, b));
        string nl = Regex.Escape(Environment.NewLine);
        // Each entry ends with a line feed followed by the platform's line break. Anchoring at
        // both ends rules out further lines before, between or after the two entries.
        Assert.Matches(
            @"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d an error line\n" + nl + @"\d{4}-\d\d-\d\d \d\d:\d\d:\d\d Engine Exception condition=Boom \n stackTrace=at Here\(\)\n" + nl + "$",
            Encoding.UTF8.GetString(bytes, start, bytes.Length - start));
    }

    [Fact]
    public void LogFile_LoggerOff_GetsNoLines()
    {
        string path = GameEnvironment.StoragePath + GameLancher.LogFileName;
        var app = new SceneObject("App");
        var launcher = app.AddComponent<GameLancher>();
        EngineLog.Enabled = false;
        EngineLog.Error("unseen");
        // Switched on again before the launcher goes, because the flag is static and would silence
        // later tests.
        EngineLog.Enabled = true;
        EngineObject.DestroyImmediate(launcher);

        // FileInfo.Length throws for a missing file, so this also shows that the launcher created
        // it.
        Assert.Equal(0, new FileInfo(path).Length);
    }

    [Fact]
    public void GetAssemblyCRC_ReadsAcrossBlocks_AndIsZeroForAMissingFile()
    {
        // Two full blocks and 17 bytes make the reader go round its loop and finish on a partial
        // block. The fixed seed keeps the bytes the same in every run.
        byte[] bytes = new byte[(AssetChecker.CrcBlockSize * 2) + 17];
        new Random(5).NextBytes(bytes);
        string path = Path.Combine(Root, "module.bin");
        File.WriteAllBytes(path, bytes);

        Assert.Equal(Crc(bytes), AssetChecker.GetAssemblyCRC(path));
        // A missing file gives 0 instead of an exception, so callers can't tell it from content
        // whose checksum is 0.
        Assert.Equal(0, AssetChecker.GetAssemblyCRC(Path.Combine(Root, "missing.bin")));
    }

    [Fact]
    public void PackagedTemplate_CarriesTheClientApplication()
    {
        // A folder of its own keeps the real content apart from the small template built by the
        // constructor.
        string data = Path.Combine(Root, "packaged");
        new ContentBuilder(Path.Combine(s_repo, "content"), data).Build();
        Application.DataPath = data;
        TypeRegistry.RegisterAssembly(typeof(ClientApplication).Assembly);

        var template = Resources.Load<SceneObject>(GameLancher.AppTemplatePath);

        Assert.NotNull(template);
        // Transform is skipped because it is on the object besides the application component. The
        // next assert shows that loading a template does not wake it.
        Assert.IsType<ClientApplication>(Array.Find(template.GetComponents<Component>(), c => c is not Transform));
        Assert.DoesNotContain(EngineLog.Captured(), e => e.Message == "ClientApplication Awake");
    }

    void IDisposable.Dispose()
    {
        // A launcher may be left over, as in the test without a template. It is destroyed first,
        // while the paths still point to the test folder, which also ends its logging.
        foreach (var launcher in SceneObject.FindObjectsOfType<GameLancher>())
        {
            EngineObject.DestroyImmediate(launcher);
        }

        ResetStatics();
        ZORuvavConfig.Instance = _savedConfig;
        // The reset comes before the saved data path is assigned, so it can't undo that
        // assignment.
        Application.ResetForTests();
        Application.DataPath = _savedData;
        Host.Dispose();
        Dispose();
    }

    private static long Crc(byte[] bytes) => Crc32.Compute(bytes);

    /// <summary>
    /// Without a key the development key signs under its own id; a key passed in signs under
    /// "other-1", which the trusted list does not accept. The version is the text that is later
    /// compared with the catalogue's number.
    /// </summary>
    private static byte[] Signed(byte[] module, string version, ECDsa? key = null)
    {
        using var dev = ECDsa.Create();
        dev.ImportFromPem(File.ReadAllText(Path.Combine(s_repo, "tools", "ModuleSigner", "dev-keys", "DEVELOPMENT-ONLY-module-signing-key.pem")));
        return global::ModuleSigner.EnvelopeWriter.Sign(module, key ?? dev, key is null ? DevKeyId : "other-1", version);
    }

    private static byte[] StoredModule(string kind)
    {
        string version = NewerCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
        switch (kind)
        {
            case "signed":
                return Signed(s_appModule, version);
            case "tampered":
                {
                    byte[] stored = Signed(s_appModule, version);
                    // One bit is flipped after signing, near the end of the file. The caller
                    // computes the checksum from these changed bytes.
                    stored[^100] ^= 0x01;
                    return stored;
                }

            case "unsigned":
                // Returns the shared array itself, so callers must not write to it.
                return s_appModule;
            case "other version":
                // Correctly signed, but for 1000200 where the catalogue asks for 1000100.
                return Signed(s_appModule, "1000200");
            case "other key":
                {
                    using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
                    return Signed(s_appModule, version, other);
                }

            case "no application":
                // A genuine module with a valid signature that has no type called Application, so
                // it fails only after loading.
                return Signed(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "zmhotfix.dll")), version);
            default:
                // A mistyped kind stops the test here; otherwise it could pass as just another
                // fallback.
                throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Writes to wherever GameEnvironment points, so the constructor must have redirected the paths
    /// first.
    /// </summary>
    private static void Store(byte[] module, string catalogue)
    {
        File.WriteAllBytes(GameEnvironment.AssemblyPath, module);
        File.WriteAllText(GameEnvironment.AssetConfigPath, catalogue);
    }

    private static string TextAfter(byte[] bytes, int start) => Encoding.UTF8.GetString(bytes, start, bytes.Length - start);

    /// <summary>
    /// Called at both ends of a test, so no state enters from an earlier one or leaks into a later
    /// one.
    /// </summary>
    private static void ResetStatics()
    {
        GameEnvironment.ResetForTests();
        VersionInfo.ResetForTests();
        HttpRequestService.ResetForTests();
        GameLanch.ResetForTests();
    }

    /// <summary>Places the launcher on an application object and runs frames until it has gone.</summary>
    private SceneObject Launch()
    {
        var app = new SceneObject("App");
        app.AddComponent<GameLancher>();
        // The launcher removes itself once an application has been added, whether from the module
        // or the template, so its absence marks the end for both outcomes.
        RunUntil(() => app.GetComponents<GameLancher>().Length == 0);
        return app;
    }

    /// <summary>
    /// The launch spreads over frames and real time, so no fixed frame count would do; if the
    /// condition isn't met within the limit, the wait fails with this message.
    /// </summary>
    private void RunUntil(Func<bool> condition) => RealTimeFrames.RunUntil(Host, condition, 10, "the launcher did not finish in time");
}

/// <summary>The fallback template's component in these tests.</summary>
public sealed class FallbackApp : Component
{
}
