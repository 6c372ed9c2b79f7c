using Engine;

namespace ZORuvav;

/// <summary>The persisted graphics level and resolution mode ("GraphicsSetting." + field name).</summary>
public class GraphicsSetting : SettingBase<GraphicsSetting>
{
#pragma warning disable CA2211, CA1707 // Persisted settings are public static fields.
    public static int SettingVersion;

    /// <summary>The graphics level, 1 to 3.</summary>
    public static int Graphics;

    /// <summary>-1 not decided yet, 1 native resolution, 0 design resolution; back to -1 when the settings version changes.</summary>
    [VersionSync]
    public static int RawResolution;
#pragma warning restore CA2211, CA1707

    static GraphicsSetting()
    {
        ProcessState.Register(ResetForTests);
        SetDefaults();
        Initialize();
    }

    /// <summary>Loads the stored values again when a new run of the client began since they were read.</summary>
    public static void EnsureLoaded()
    {
        if (Run.Stale)
        {
            Run.Stale = false;
            SetDefaults();
            Initialize();
        }
    }

    /// <summary>Marks the values stale, so that a new run reads its own store.</summary>
    internal static void ResetForTests() => Run.Stale = true;

    private static void SetDefaults()
    {
        SettingVersion = 0;
        Graphics = 3;
        RawResolution = -1;
    }

    // Apart from the settings class, so that marking does not run its static initialiser (which reads the store).
    private static class Run
    {
        internal static bool Stale;
    }
}
