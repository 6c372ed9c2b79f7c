namespace Engine;

/// <summary>
/// The graphics quality levels and the values of the current one. Choosing a level sets every value to
/// the level's preset; each value can then be changed alone. Main thread only.
/// </summary>
public static class QualitySettings
{
    private static readonly Preset[] s_presets =
    [
        new("Very Low", 0, ShadowQuality.Disable, 15f, 0, 1, 0.3f, 0),
        new("Low", 0, ShadowQuality.Disable, 20f, 0, 0, 0.4f, 0),
        new("Medium", 0, ShadowQuality.HardOnly, 20f, 1, 0, 0.7f, 1),
        new("High", 2, ShadowQuality.HardOnly, 40f, 1, 0, 1f, 2),
        new("Very High", 4, ShadowQuality.All, 70f, 1, 0, 1.5f, 3),
        new("Ultra", 4, ShadowQuality.All, 150f, 1, 0, 2f, 4),
    ];

    private const int DefaultLevel = 3;
    private static int s_level;
    private static int s_antiAliasing;

    static QualitySettings()
    {
        Reset();
        ProcessState.Register(Reset);
    }

    /// <summary>The level names, lowest first.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. s_presets.Select(static p => p.Name)];

    /// <summary>Multisample count: 0 (off), 2, 4 or 8; other values are rounded down to one of them.</summary>
    public static int AntiAliasing
    {
        get => s_antiAliasing;
        set => s_antiAliasing = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 0;
    }

    /// <summary>Which shadows are drawn.</summary>
    public static ShadowQuality Shadows { get; set; }

    /// <summary>Shadow distance in world units.</summary>
    public static float ShadowDistance { get; set; }

    /// <summary>Vertical blanks to wait per frame (0: no vertical sync).</summary>
    public static int VSyncCount { get; set; }

    /// <summary>Mipmap levels dropped from every texture (0: full resolution).</summary>
    public static int MasterTextureLimit { get; set; }

    /// <summary>Level-of-detail distance factor.</summary>
    public static float LodBias { get; set; }

    /// <summary>Per-pixel lights allowed.</summary>
    public static int PixelLightCount { get; set; }

    /// <summary>Raised after the level changed, with the new level.</summary>
    public static event Action<int>? LevelChanged;

    /// <summary>The current level (index into <see cref="Names"/>).</summary>
    public static int GetQualityLevel() => s_level;

    /// <summary>Chooses a level and applies its preset.</summary>
    /// <param name="index">Index into <see cref="Names"/>; clamped into range.</param>
    /// <param name="applyExpensiveChanges">Kept for callers; every value is applied at once either way.</param>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        _ = applyExpensiveChanges;
        Apply(Math.Clamp(index, 0, s_presets.Length - 1));
        LevelChanged?.Invoke(s_level);
    }

    /// <summary>One level up (no change at the top).</summary>
    public static void IncreaseLevel(bool applyExpensiveChanges = false) => SetQualityLevel(s_level + 1, applyExpensiveChanges);

    /// <summary>One level down (no change at the bottom).</summary>
    public static void DecreaseLevel(bool applyExpensiveChanges = false) => SetQualityLevel(s_level - 1, applyExpensiveChanges);

    internal static void Reset()
    {
        Apply(DefaultLevel);
        LevelChanged = null;
    }

    private static void Apply(int level)
    {
        Preset p = s_presets[level];
        s_level = level;
        AntiAliasing = p.AntiAliasing;
        Shadows = p.Shadows;
        ShadowDistance = p.ShadowDistance;
        VSyncCount = p.VSyncCount;
        MasterTextureLimit = p.MasterTextureLimit;
        LodBias = p.LodBias;
        PixelLightCount = p.PixelLightCount;
    }

    private sealed record Preset(string Name, int AntiAliasing, ShadowQuality Shadows, float ShadowDistance, int VSyncCount, int MasterTextureLimit, float LodBias, int PixelLightCount);
}
