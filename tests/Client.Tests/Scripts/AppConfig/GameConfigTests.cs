/*
 * Tests the start-up configuration: the device rating table, what GameInitConfig.initConfig sets
 * for each platform and build mode, and the debug menu it registers. The menu tests call
 * initConfig to add open handlers, build a canvas through OpenMenu, find an entry by its path and
 * run its action with Choose. Build mode, platform, frame rate and handlers are static state, so
 * each test sets what it needs before it calls initConfig.
 */
using Client.Tests.Graphics;
using Engine;
using QXScript;
using RORariduv;
using ZORuvav;

namespace Client.Tests.AppConfig;

[Collection("Diagnostic")]
public sealed class GameConfigTests : GraphicsFixture
{
    /// <summary>
    /// The 1520 by 720 screen is also the size that the Android test expects to find unchanged
    /// after start-up.
    /// </summary>
    private static readonly DeviceProfile s_lowEndAndroid = new()
    {
        DeviceModel = "Generic Android Go",
        OperatingSystem = "Android OS 10 / API-29",
        SystemMemorySize = 1890,
        GraphicsDeviceName = "PowerVR Rogue GE8320",
        MaxTextureSize = 4096,
        SupportedRenderTargetCount = 8,
        ScreenWidth = 1520,
        ScreenHeight = 720,
    };

    public GameConfigTests()
    {
        // Dev mode is the starting point for these tests. The release test overrides it again
        // before it calls initConfig.
        BuildInformation.OverrideModeForTests(ClientBuildMode.Dev);
        AutoFrameRate.ResetForTests();
    }

    [Fact]
    public void DeviceTable_87RowsInOrder_LaterDuplicatesAndShadowedRowsNeverMatch()
    {
        var rows = new List<GraphicDeviceInfo>();
        new ScriptDevicesInfoProvider(PerformConfig.config).LoadStaticData(rows);

        // The table text starts with a line break and ends with one, yet 87 rows come out, so the
        // empty lines at either end do not count as rows.
        Assert.StartsWith("\r\n", PerformConfig.config, StringComparison.Ordinal);
        Assert.EndsWith("\t1\r\n", PerformConfig.config, StringComparison.Ordinal);
        Assert.Equal(87, rows.Count);
        Assert.Equal(("PowerVR|GX6850", 3), (string.Join("|", rows[0].Names), rows[0].DPLevel));
        Assert.Equal(("Adreno|200", 1), (string.Join("|", rows[86].Names), rows[86].DPLevel));
        // Lengths of the stretches of equal level, in table order. They add up to 87, so moving a
        // row across a level boundary or changing its level shows up here.
        Assert.Equal([24, 2, 3, 1, 2, 2, 2, 1, 6, 1, 2, 1, 40], RunLengths(rows.Select(r => r.DPLevel)));

        // A device named after a row is rated by the first row that matches it.
        var neverFirst = Enumerable.Range(0, rows.Count)
            .Where(i => rows.FindIndex(r => Matches(r, rows[i].Names[0] + " " + rows[i].Names[1])) != i)
            .Select(i => i + 1);
        // Row numbers counted from 1. Each row's two names are joined into a device name and
        // looked up from the top. These 14 rows lose to an earlier one because both names are
        // matched as substrings: a row for "A" and "5", for example, would also take a device
        // called "A 53". Row order is therefore part of the data.
        Assert.Equal([12, 13, 33, 34, 39, 40, 41, 43, 62, 63, 64, 65, 69, 70], neverFirst);
    }

    [Fact]
    public void InitConfig_LowEndAndroid_RatesMiddleButKeepsTheStoredLevelAtNativeResolution()
    {
        Application.SetPlatformOverride(RuntimePlatform.Android);
        UseDevice(s_lowEndAndroid);
        AddSystemManager();
        // Read before start-up, so that the later comparison shows that initConfig did not write
        // the setting. The value is -1 before and after.
        var stored = Prefs.GetInt("GraphicsSetting.RawResolution");

        GameInitConfig.initConfig();
        // Gives a resolution change time to take effect before the screen size is compared.
        Host.RunFrames(3);

        Assert.Single(Console("ScriptDevicesInfoProvider.LoadStaticData devicesLst:87"));
        Assert.Single(Console(" CheckPerformancePower  Result:EDP_Middle"));
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal(800, Shader.GlobalMaximumLod);
        Assert.Equal("_high", ResourceVariante.VariantName);
        Assert.Equal(-1, stored);
        Assert.Equal(stored, Prefs.GetInt("GraphicsSetting.RawResolution"));
        Assert.Equal((1520, 720), (Screen.Width, Screen.Height));

        // On Android the booster keeps its own defaults.
        Assert.Equal(5f, AutoFrameRate.GetInstance()!.HighDurationOfTouch);
    }

    [Fact]
    public void InitConfig_Desktop_SetsTheBoosterSettings()
    {
        AddSystemManager();

        GameInitConfig.initConfig();

        var booster = AutoFrameRate.GetInstance()!;
        // The last value is the time the high rate is held after a touch: 2 here, against the 5
        // that stays in place on Android.
        Assert.Equal((30, 60, 2f), (booster.FrameRateDefault, booster.FrameRateHigh, booster.HighDurationOfTouch));
    }

    [Fact]
    public void InitConfig_Release_SetsSixtyFramesAndRegistersNothing()
    {
        BuildInformation.OverrideModeForTests(ClientBuildMode.Release);
        // The handler list is static and may already hold entries, so the test compares with this
        // count and does not expect zero.
        var handlers = DebugCanvas.OpenHandlers.Count;
        var performer = GraphicSettingPerformerBase.Instance;
        // Starts away from 60, so that the value found afterwards must come from initConfig.
        Application.TargetFrameRate = 30;

        GameInitConfig.initConfig();

        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal(handlers, DebugCanvas.OpenHandlers.Count);
        Assert.Same(performer, GraphicSettingPerformerBase.Instance);
        Assert.Empty(Console("CheckPerformancePower"));
    }

    [Fact]
    public void InitConfig_AgainInALaterRun_AddsEachMenuEntryOnce()
    {
        GameInitConfig.initConfig();
        // Stands for the start of a later run in the same process. The second initConfig must not
        // leave two handlers that add the same entries.
        ProcessState.ResetForRun();
        GameInitConfig.initConfig();

        var menu = OpenMenu();

        // Item insists on exactly one match, so a duplicated entry fails here as surely as a
        // missing one.
        Assert.All(new[] { "设置/登录失效", "操作/清理资源", "帧率", "性能/分辨率" }, path => Item(menu, path));
    }

    [Fact]
    public void Menu_FrameRateAaLevelAndResolutionDropdowns()
    {
        GameInitConfig.initConfig();
        AddSystemManager();
        // 45 is not among the offered rates, so the dropdown has to show index -1, meaning no
        // selection.
        Application.TargetFrameRate = 45;
        UseDevice(Strong with { ScreenWidth = 1920, ScreenHeight = 1080 });

        var menu = OpenMenu();

        var frame = Item(menu, "帧率");
        Assert.Equal(("-1;60;40;30", -1), (frame.ItemsStr, frame.Index));
        // The entry appears under two paths. The delegates are cleared and the path is aligned
        // before comparing, which leaves the remaining values to be equal.
        Assert.Equal(frame with { Action = null }, Item(menu, "性能/帧率") with { Action = null, Path = "帧率" });
        // Index 2 of "-1;60;40;30" is 40. The argument to Choose is a position in the list, not a
        // rate.
        Choose(frame, 2);
        Assert.Equal(40, Application.TargetFrameRate);
        Assert.Equal(2, OpenMenuItem("帧率").Index);

        var aa = Item(menu, "性能/AA");
        Assert.Equal("0;2;4;8", aa.ItemsStr);
        Choose(aa, 3);
        Assert.Equal(8, QualitySettings.AntiAliasing);

        var level = Item(menu, "性能/Level");
        Assert.Equal(string.Join(";", QualitySettings.Names), level.ItemsStr);
        Choose(level, 1);
        Assert.Equal((1, 1), (QualitySettings.GetQualityLevel(), OpenMenuItem("性能/Level").Index));

        var resolution = Item(menu, "性能/分辨率");
        Assert.Equal(0, resolution.Index);
        Choose(resolution, 2);
        Host.RunFrames(3);
        // The aspect ratio is kept: 1136 × 1080 / 1920 = 639.
        Assert.Equal((1136, 639), (Screen.Width, Screen.Height));
        // The resolution entry still shows index 0 after the change, unlike the frame rate and
        // level entries, which follow the current value.
        Assert.Equal(0, OpenMenuItem("性能/分辨率").Index);
        // The quality level is static and was set to 1 above, so the test leaves it at 3 on its
        // way out.
        QualitySettings.SetQualityLevel(3);
    }

    [Fact]
    public void Menu_ClearResources_DeletesTheAssetRootOnlyInsideTheStorageFolder()
    {
        GameInitConfig.initConfig();
        // The closing separator matters, because the asset root is formed by appending to this
        // text.
        var storage = Path.Combine(Root, "storage") + "/";
        UseStorage(storage);
        var assets = GameEnvironment.AssetRootPath;
        Directory.CreateDirectory(assets + "AssetBundles");

        Assert.Equal(DebugCanvas.DebugItemKind.Button, Item(OpenMenu(), "设置/登录失效").Kind);
        Choose(Item(OpenMenu(), "操作/清理资源"));
        // The button removes the asset root with its content but must leave the storage folder
        // around it.
        Assert.False(Directory.Exists(assets));
        Assert.True(Directory.Exists(storage));

        // A storage path without its closing separator puts the asset root beside the storage folder: refused.
        UseStorage(Path.Combine(Root, "storage"));
        var beside = GameEnvironment.AssetRootPath;
        Choose(Item(OpenMenu(), "操作/清理资源"));
        Assert.True(Directory.Exists(beside));
        // The refusal is reported as a single error, and the folder beside the storage is left
        // standing.
        Assert.Single(Console("is not inside the storage folder; nothing deleted"), e => e.Type == LogType.Error);
    }

    /// <summary>
    /// The reset has to follow the new configuration, so that GameEnvironment works out its paths
    /// from this storage folder and not from the earlier one.
    /// </summary>
    private static void UseStorage(string storage)
    {
        ZORuvavConfig.Instance = new StorageConfig(storage);
        GameEnvironment.ResetForTests();
    }

    private sealed class StorageConfig(string storage) : ClientAppConfig
    {
        public override string AppStoragePath => storage;
    }

    /// <summary>
    /// Both names must occur in the device name, in any position and with matching case.
    /// </summary>
    private static bool Matches(GraphicDeviceInfo row, string device) =>
        device.Contains(row.Names[0], StringComparison.Ordinal) && device.Contains(row.Names[1], StringComparison.Ordinal);

    /// <summary>
    /// Counts neighbours that are equal, not totals per level: 3, 3, 1, 1, 1, 3 gives 2, 3, 1. The
    /// null start makes the first level open a run whatever its value.
    /// </summary>
    private static List<int> RunLengths(IEnumerable<int> levels)
    {
        var runs = new List<int>();
        int? last = null;
        foreach (var level in levels)
        {
            if (level == last)
            {
                runs[^1]++;
            }
            else
            {
                runs.Add(1);
            }

            last = level;
        }

        return runs;
    }

    /// <summary>
    /// Calls the registered handlers on a new canvas, as opening the menu does. Entries take their
    /// index at that moment, so a test must open the menu again to see the effect of a choice.
    /// </summary>
    private static DebugCanvas OpenMenu()
    {
        var menu = new SceneObject("menu").AddComponent<DebugCanvas>();
        foreach (var handler in DebugCanvas.OpenHandlers)
        {
            handler(menu);
        }

        return menu;
    }

    private static DebugCanvas.DebugItem OpenMenuItem(string path) => Item(OpenMenu(), path);

    private static DebugCanvas.DebugItem Item(DebugCanvas menu, string path) => Assert.Single(menu.Items, i => i.Path == path);

    /// <summary>
    /// A dropdown action receives the index and a button action ignores it, so the default of -1 is
    /// meant for buttons. An entry without either kind of action fails the test.
    /// </summary>
    private static void Choose(DebugCanvas.DebugItem item, int index = -1)
    {
        switch (item.Action)
        {
            case Action<int> pick:
                pick(index);
                break;
            case Action press:
                press();
                break;
            default:
                Assert.Fail("no action at " + item.Path);
                break;
        }
    }
}
