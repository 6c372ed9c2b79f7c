/*
 * Checks the graphics rating of a device and what follows from it: the parsing of the device
 * table, the rating steps, and how GraphicsSettingPerformer applies and saves the result. A test
 * puts a DeviceProfile in place with UseDevice, mostly Strong with a few properties altered, and
 * supplies the table through a ScriptDevicesInfoProvider. Levels 3, 2 and 1 correspond to
 * EDP_High, EDP_Middle and EDP_low. Device, screen, preferences and shader globals are shared
 * state that GraphicsFixture puts back.
 */
using Engine;
using QXScript;
using RORariduv;
using ZORuvav;

namespace Client.Tests.Graphics;

[Collection("Diagnostic")]
public sealed class DeviceAssessmentTests : GraphicsFixture
{
    /// <summary>
    /// A row is device names joined by bars, a tab, then the level. Order matters: T760 MP8 stands
    /// before the shorter T760, which would also match that device and rate it 1.
    /// </summary>
    private const string Table = "\r\nMali|T760 MP8\t3\r\nMali|T760\t1\r\nAdreno|540|extra\t3\r\nPowerVR|SGX544\t1\r\n";

    /// <summary>
    /// Five lines give no row: one without a tab, one with three fields, one with a non-numeric
    /// level, one with a single name, and the blank one. The other three stay in input order,
    /// including the repeated A|B.
    /// </summary>
    [Fact]
    public void LoadStaticData_MalformedLinesLoggedAndSkipped_RowsKeepOrderAndAllNames()
    {
        var rows = new List<GraphicDeviceInfo>();
        new ScriptDevicesInfoProvider("A|B\t3\r\nno tab here\r\nA|B\t2\textra\r\nC|D\thigh\r\nNoBar\t1\r\n\r\nE|F|G\t2\r\nA|B\t3").LoadStaticData(rows);

        Assert.Equal(["A|B", "E|F|G", "A|B"], rows.Select(r => string.Join("|", r.Names)));
        Assert.Equal([3, 2, 3], rows.Select(r => r.DPLevel));
        Assert.Single(Console("ScriptDevicesInfoProvider.LoadStaticData parser error:no tab here"));
        Assert.Single(Console("ScriptDevicesInfoProvider.LoadStaticData parser error:A|B\t2\textra"));
        Assert.Single(Console("ScriptDevicesInfoProvider.LoadStaticData parser level error:C|D\thigh"));
        Assert.Single(Console("ScriptDevicesInfoProvider.LoadStaticData parser nameAndVersion error:NoBar\t1"));
        Assert.Single(Console("ScriptDevicesInfoProvider.LoadStaticData devicesLst:3"));
    }

    /// <summary>
    /// The table level is the start, 2 when no row matches, and later steps can lower it. Adreno
    /// 540 starts at 3, so 1699 MB brings it to 1 and 2499 MB to 2. The OPPO case ends at 2
    /// although API-19 gives 1 elsewhere, so the model decides before the API step.
    /// </summary>
    public static TheoryData<string, DeviceProfile, EDevicePower> Ratings => new()
    {
        { "no table row: 2", Strong, EDevicePower.EDP_Middle },
        { "first matching row decides", Strong with { GraphicsDeviceName = "Mali-T760 MP8" }, EDevicePower.EDP_High },
        { "a later, shorter row", Strong with { GraphicsDeviceName = "Mali-T760 MP4" }, EDevicePower.EDP_low },
        { "three-part row matched on two", Strong with { GraphicsDeviceName = "Adreno (TM) 540" }, EDevicePower.EDP_High },
        { "match is case-sensitive", Strong with { GraphicsDeviceName = "adreno (TM) 540" }, EDevicePower.EDP_Middle },
        { "OPPO model before the API step", Strong with { GraphicsDeviceName = "Adreno 540", DeviceModel = "OPPO OPPO R9 Plusm A", OperatingSystem = "API-19" }, EDevicePower.EDP_Middle },
        { "API 19 over a table 3", Strong with { GraphicsDeviceName = "Adreno 540", OperatingSystem = "Android OS 4.4 / API-19" }, EDevicePower.EDP_low },
        { "API 23", Strong with { GraphicsDeviceName = "Adreno 540", OperatingSystem = "Android OS 6 / API-23" }, EDevicePower.EDP_High },
        { "no API text", Strong with { GraphicsDeviceName = "Adreno 540", OperatingSystem = "iOS 16" }, EDevicePower.EDP_High },
        { "1699 MB", Strong with { GraphicsDeviceName = "Adreno 540", SystemMemorySize = 1699 }, EDevicePower.EDP_low },
        { "2499 MB", Strong with { GraphicsDeviceName = "Adreno 540", SystemMemorySize = 2499 }, EDevicePower.EDP_Middle },
        { "texture 4095", Strong with { GraphicsDeviceName = "Adreno 540", MaxTextureSize = 4095 }, EDevicePower.EDP_low },
        { "texture 8192", Strong with { GraphicsDeviceName = "Adreno 540", MaxTextureSize = 8192 }, EDevicePower.EDP_Middle },
        { "texture 16384", Strong with { GraphicsDeviceName = "Adreno 540", MaxTextureSize = 16384 }, EDevicePower.EDP_High },
        { "3 render targets", Strong with { GraphicsDeviceName = "Adreno 540", SupportedRenderTargetCount = 3 }, EDevicePower.EDP_low },
        { "4 render targets", Strong with { GraphicsDeviceName = "Adreno 540", SupportedRenderTargetCount = 4 }, EDevicePower.EDP_Middle },
        { "7 render targets", Strong with { GraphicsDeviceName = "Adreno 540", SupportedRenderTargetCount = 7 }, EDevicePower.EDP_Middle },
        { "8 render targets", Strong with { GraphicsDeviceName = "Adreno 540", SupportedRenderTargetCount = 8 }, EDevicePower.EDP_High },
    };

    [Theory]
    [MemberData(nameof(Ratings))]
    public void CheckPerformancePower_Table(string why, DeviceProfile device, EDevicePower expected)
    {
        DeviceAssessment.DevicesInfoProvider = new ScriptDevicesInfoProvider(Table);
        UseDevice(device);

        // The case's description serves as the failure message and tells which rule broke.
        Assert.True(expected == DeviceAssessment.CheckPerformancePower(), why);
    }

    /// <summary>
    /// The device name steers the rating: Adreno 540 has a table row with 3, Mali-G710 has none and
    /// gets 2, PowerVR SGX544 has 1. Only 3 keeps the native resolution; for the others the width
    /// becomes 2400 * 640 / 1080 = 1422.2, cut to 1422.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    [InlineData(1, false)]
    public void Init_FirstRun_AppliesTheRatingAndSavesIt(int rating, bool native)
    {
        Application.SetPlatformOverride(RuntimePlatform.Android);
        var name = rating switch { 3 => "Adreno 540", 2 => "Mali-G710", _ => "PowerVR SGX544" };
        UseDevice(Strong with { GraphicsDeviceName = name });
        AddSystemManager();
        var performer = new GraphicsSettingPerformer();

        performer.Init(new ScriptDevicesInfoProvider(Table));
        // Graphics routines run on the system manager, so frames must pass before their effect on
        // the screen size is read.
        Host.RunFrames(3);

        Assert.Equal((EDevicePower)rating, performer.DevicePower);
        Assert.Single(Console(" CheckPerformancePower  Result:" + (EDevicePower)rating));
        Assert.Equal((rating, native ? 1 : 0), (Prefs.GetInt("GraphicsSetting.Graphics"), Prefs.GetInt("GraphicsSetting.RawResolution")));
        Assert.Equal(rating switch { 3 => 800, 2 => 500, _ => 300 }, Shader.GlobalMaximumLod);
        Assert.Equal(rating == 3 ? "_high" : string.Empty, ResourceVariante.VariantName);
        Assert.Equal(native, performer.RawResolution);
        // Design mode scales the 2400 x 1080 screen down to the client's design height 640 (width truncated).
        Assert.Equal(native ? (2400, 1080) : (1422, 640), (Screen.Width, Screen.Height));
        Assert.Same(performer, GraphicSettingPerformerBase.Instance);
    }

    /// <summary>
    /// The fixture has already loaded the settings from an empty store, so they are reset to be
    /// read again from the values written here. Adreno 540 would rate 3 and give LOD 800; the 500
    /// shows that the stored 2 wins.
    /// </summary>
    [Fact]
    public void Init_StoredSettings_AreAppliedAndNotSaved()
    {
        Prefs.SetInt("GraphicsSetting.SettingVersion", 0);
        Prefs.SetInt("GraphicsSetting.Graphics", 2);
        Prefs.SetInt("GraphicsSetting.RawResolution", 1);
        GraphicsSetting.ResetForTests();
        UseDevice(Strong with { GraphicsDeviceName = "Adreno 540" });

        new GraphicsSettingPerformer().Init(new ScriptDevicesInfoProvider(Table));

        Assert.Equal(500, Shader.GlobalMaximumLod);
        Assert.Equal(2, Prefs.GetInt("GraphicsSetting.Graphics"));
    }

    /// <summary>
    /// Mali-G710 rates 2, so design mode applies, but a height of 640 is already the design height
    /// and nothing is scaled.
    /// </summary>
    [Fact]
    public void SetResolution_DesignModeOnAShortScreen_KeepsTheResolution()
    {
        Application.SetPlatformOverride(RuntimePlatform.Android);
        UseDevice(Strong with { ScreenWidth = 1136, ScreenHeight = 640 });
        AddSystemManager();
        var performer = new GraphicsSettingPerformer();
        performer.Init(new ScriptDevicesInfoProvider(Table));
        Host.RunFrames(3);

        Assert.False(performer.RawResolution);
        Assert.Equal((1136, 640), (Screen.Width, Screen.Height));
    }

    /// <summary>
    /// Level 2 hides an effect whose glLevel is 3 and shows one whose glLevel is 2. glLevel is set
    /// on the detached template before Instantiate, so the copy has it from the start.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(2, 3, false)]
    [InlineData(2, 2, true)]
    [InlineData(3, 1, true)]
    public void QueryActivityByGraphicLevel_LevelAtLeastGlLevel(int level, int glLevel, bool shown)
    {
        var performer = new GraphicsSettingPerformer();
        performer.SetGraphicLevel(level);
        var template = new SceneObject("effect", detached: true);
        template.AddComponent<GraphicLevelBehaviour>().glLevel = glLevel;

        var copy = EngineObject.Instantiate(template);

        Assert.Equal(shown, performer.QueryActivityByGraphicLevel(copy.GetComponent<GraphicLevelBehaviour>()!));
        Assert.Equal(shown, copy.ActiveSelf);
    }
}
