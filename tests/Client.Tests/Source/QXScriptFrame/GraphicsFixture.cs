/*
 * Gives graphics tests a known engine state and undoes their changes. Field initialisers save the
 * process-wide values, the constructor points storage below Root and loads the settings from an
 * empty store, and Dispose puts the saved values back. A test chooses its device with UseDevice,
 * often starting from Strong, and adds a system manager when graphics routines have to run.
 */
using Client.Tests.Base;
using Engine;
using RORariduv;
using ZORuvav;

namespace Client.Tests.Graphics;

/// <summary>An engine with an empty store whose device, screen, platform and graphics globals are put back afterwards.</summary>
public abstract class GraphicsFixture : EngineFixture, IDisposable
{
    /// <summary>
    /// Field initialisers run before the base constructor, so these values date from before the
    /// engine fixture or this constructor changes anything.
    /// </summary>
    private readonly DeviceProfile _profile = DeviceInfo.Profile;
    private readonly (int W, int H) _screen = (Screen.Width, Screen.Height);
    private readonly int _lod = Shader.GlobalMaximumLod;
    private readonly int _frameRate = Application.TargetFrameRate;
    private readonly ZORuvavConfig _config = ZORuvavConfig.Instance;
    private readonly string _persistent = Application.PersistentDataPath;

    protected GraphicsFixture()
    {
        Application.PersistentDataPath = Path.Combine(Root, "data");
        Prefs.DeleteAll();
        GameEnvironment.ResetForTests();
        Services.ResetForTests();
        ZORuvavConfig.Instance = new ClientAppConfig();
        GraphicsSetting.ResetForTests();
        // Loads from the store just emptied. A test that writes preferences itself must call
        // ResetForTests again to have them read.
        GraphicsSetting.EnsureLoaded();
        SystemManager.ResetForTests();
    }

    /// <summary>Adds a system manager that starts no services (routines of the graphics code run on it).</summary>
    protected static SystemManager AddSystemManager() => new SceneObject("system").AddComponent<IdleSystemManager>();

    /// <summary>A strong phone: every step of the rating leaves level 3.</summary>
    protected static DeviceProfile Strong { get; } = new()
    {
        DeviceModel = "Pixel 7",
        OperatingSystem = "Android OS 13 / API-33",
        SystemMemorySize = 8000,
        GraphicsDeviceName = "Mali-G710 MP7",
        MaxTextureSize = 16384,
        SupportedRenderTargetCount = 8,
        ScreenWidth = 2400,
        ScreenHeight = 1080,
    };

    /// <summary>
    /// Sets profile and screen together so that Screen agrees with the profile's own size.
    /// </summary>
    protected static void UseDevice(DeviceProfile profile)
    {
        DeviceInfo.Apply(profile);
        Screen.SetSize(profile.ScreenWidth, profile.ScreenHeight);
    }

    private sealed class IdleSystemManager : SystemManager
    {
        protected override System.Collections.IEnumerator InitSystem()
        {
            initialized = true;
            yield break;
        }
    }

    /// <summary>
    /// The preferences are deleted while the data path still points below Root; only then is the
    /// path restored. The final Dispose() is the inherited one, since an explicit implementation
    /// can't be called by its plain name.
    /// </summary>
    void IDisposable.Dispose()
    {
        DeviceInfo.Apply(_profile);
        Screen.SetSize(_screen.W, _screen.H);
        Shader.GlobalMaximumLod = _lod;
        Application.TargetFrameRate = _frameRate;
        Application.SetPlatformOverride((RuntimePlatform?)null);
        ResourceVariante.SetVarianteName(string.Empty);
        ZORuvavConfig.Instance = _config;
        DeviceAssessment.DevicesInfoProvider = new QXScript.ScriptDevicesInfoProvider(string.Empty);
        Prefs.DeleteAll();
        Application.PersistentDataPath = _persistent;
        GameEnvironment.ResetForTests();
        GraphicsSetting.ResetForTests();
        SystemManager.ResetForTests();
        Host.Dispose();
        Dispose();
    }
}
