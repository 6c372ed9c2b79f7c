using Engine;
using QXScript;
using ZORuvav;

/// <summary>The built-in device table and the graphics performer; rates the device outside Release builds.</summary>
public static class PerformConfig
{
    // The device table: a GPU vendor, "|", a model fragment, a tab and a level (1 low, 2 middle, 3 high), one
    // row a line; the first row whose vendor and fragment both occur in the device's GPU name decides.
    private const string DeviceTable =
        "\r\n" +
        "PowerVR|GX6850\t3\r\n" +
        "PowerVR|GX6450\t3\r\n" +
        "PowerVR|GT7800+\t3\r\n" +
        "PowerVR|GT7600\t3\r\n" +
        "Mali|G71 MP8\t3\r\n" +
        "Mali|T880 MP12\t3\r\n" +
        "Mali|T880 MP10\t3\r\n" +
        "Mali|T880 MP4\t3\r\n" +
        "Mali|T760 MP8\t3\r\n" +
        "Mali|G71\t3\r\n" +
        "Mali|T880\t3\r\n" +
        "Mali|T880\t3\r\n" +
        "Mali|T880\t3\r\n" +
        "Mali|T760\t3\r\n" +
        "Adreno|540\t3\r\n" +
        "Adreno|530\t3\r\n" +
        "Adreno|430\t3\r\n" +
        "Adreno|420\t3\r\n" +
        "Adreno|418\t3\r\n" +
        "Apple|G9\t3\r\n" +
        "GM20B|256SP\t3\r\n" +
        "GK20A|192SP\t3\r\n" +
        "HD Graphics|405\t3\r\n" +
        "HD Graphics|400\t3\r\n" +
        "PowerVR|SGX544MP3\t2\r\n" +
        "PowerVR|GX6250\t2\r\n" +
        "PowerVR|G6430\t1\r\n" +
        "PowerVR|G6230\t1\r\n" +
        "PowerVR|G6200\t1\r\n" +
        "Mali|T860 MP2\t2\r\n" +
        "Mali|T830 MP3\t1\r\n" +
        "Mali|T830 MP2\t1\r\n" +
        "Mali|T760 MP6\t2\r\n" +
        "Mali|T760 MP4\t2\r\n" +
        "Mali|T628 MP6\t1\r\n" +
        "Mali|T628 MP4\t1\r\n" +
        "Mali|T860\t2\r\n" +
        "Mali|T830\t1\r\n" +
        "Mali|T830\t1\r\n" +
        "Mali|T760\t1\r\n" +
        "Mali|T760\t1\r\n" +
        "Mali|T628\t1\r\n" +
        "Mali|T628\t1\r\n" +
        "Adreno|515\t2\r\n" +
        "Adreno|510\t1\r\n" +
        "Adreno|506\t1\r\n" +
        "Adreno|330\t2\r\n" +
        "Adreno|320\t1\r\n" +
        "GeForce|ULP x72\t1\r\n" +
        "HD Graphics|Gen7 4EU\t1\r\n" +
        "GeForce|ULP x12\t1\r\n" +
        "GeForce|ULP x8\t1\r\n" +
        "PowerVR|SGX544MP2\t1\r\n" +
        "PowerVR|SGX544\t1\r\n" +
        "PowerVR|SGX543MP4\t1\r\n" +
        "PowerVR|SGX543MP3\t1\r\n" +
        "PowerVR|SGX543MP2\t1\r\n" +
        "PowerVR|SGX540\t1\r\n" +
        "PowerVR|SGX535\t1\r\n" +
        "PowerVR|SGX531 Ultra\t1\r\n" +
        "PowerVR|G6110\t1\r\n" +
        "Mali|T830 MP2\t1\r\n" +
        "Mali|T760 MP2\t1\r\n" +
        "Mali|T830\t1\r\n" +
        "Mali|T760\t1\r\n" +
        "Mali|T720 MP3\t1\r\n" +
        "Mali|T720 MP2\t1\r\n" +
        "Mali|T720\t1\r\n" +
        "Mali|T628 MP2\t1\r\n" +
        "Mali|T628\t1\r\n" +
        "Mali|450 MP4\t1\r\n" +
        "Mali|400 MP4\t1\r\n" +
        "Mali|400 MP2\t1\r\n" +
        "Mali|400\t1\r\n" +
        "Vivante|GC7000UL\t1\r\n" +
        "Vivante|GC4000\t1\r\n" +
        "Vivante|GC2000\t1\r\n" +
        "Vivante|GC1000\t1\r\n" +
        "Adreno|306\t1\r\n" +
        "Adreno|305\t1\r\n" +
        "Adreno|304\t1\r\n" +
        "Adreno|302\t1\r\n" +
        "Adreno|225\t1\r\n" +
        "Adreno|220\t1\r\n" +
        "Adreno|205\t1\r\n" +
        "Adreno|203\t1\r\n" +
        "Adreno|200\t1\r\n";

#pragma warning disable CA2211, IDE1006 // Names as the script layer sees them.
    /// <summary>The device table, as <see cref="DeviceTable"/> describes it.</summary>
    public static string config;

    /// <summary>The performer; made at class start, when it becomes the current one.</summary>
    public static GraphicsSettingPerformer setting;
#pragma warning restore CA2211, IDE1006

    // Joins before the performer is made, so the performer's base (which joins then) is reset first and the
    // performer made by the reset stays the current one.
    static PerformConfig()
    {
        ProcessState.Register(ResetForRun);
        config = DeviceTable;
        setting = new();
    }

    internal static void ResetForRun()
    {
        config = DeviceTable;
        setting = new();
    }

    /// <summary>Rates the device with the table; native resolution and the stored level are applied, nothing is saved.</summary>
    public static void initConfig()
    {
        GraphicsSetting.EnsureLoaded();
        GraphicsSetting.RawResolution = 1;
        setting.Init(new ScriptDevicesInfoProvider(config));
    }
}
