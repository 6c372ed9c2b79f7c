/*
 * Turns facts about the device into the graphics level that the performer applies on a first run.
 * Assigning a provider fills a shared static table, and CheckPerformancePower then looks up the
 * graphics device name in it, so the provider has to be set first; with an empty table the rating
 * starts at 2. The later checks on system version, memory, texture size and render targets cap
 * that start or end the rating early. EDP_High therefore needs a matching row of level 3 or more.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;

namespace ZORuvav;

/// <summary>Rates the device's graphics power from the device table, the system version, memory, texture size and render targets.</summary>
public static partial class DeviceAssessment
{
    private const string OppoR9PlusModel = "OPPO OPPO R9 Plusm A";

#pragma warning disable IDE1006 // Names as the script layer sees them.
    private static readonly List<GraphicDeviceInfo> _allDevicesLst = [];
    private static IDevicesInfoProvider? _devicesInfoProvider;
#pragma warning restore IDE1006

    static DeviceAssessment() => ProcessState.Register(ResetForRun);

    /// <summary>Setting a provider refills the device table from it.</summary>
    public static IDevicesInfoProvider? DevicesInfoProvider
    {
        get => _devicesInfoProvider;
        set
        {
            _devicesInfoProvider = value;
            // The provider appends its rows, so the table is cleared first and assigning the same
            // provider twice leaves no duplicates. Null drops the provider but keeps the rows
            // already loaded.
            if (value is not null)
            {
                _allDevicesLst.Clear();
                value.LoadStaticData(_allDevicesLst);
            }
        }
    }

    /// <summary>Rows of the device table, for tests.</summary>
    internal static IReadOnlyList<GraphicDeviceInfo> AllDevices => _allDevicesLst;

    internal static void ResetForRun()
    {
        _devicesInfoProvider = null;
        _allDevicesLst.Clear();
    }

    /// <summary>The rating, starting at the table's level (2 without a match) and capped by the device's facts.</summary>
    public static EDevicePower CheckPerformancePower()
    {
        Diagnostic.Log("设备信息 graphicsDeviceName: " + DeviceInfo.GraphicsDeviceName, true);
        Diagnostic.Log("设备信息 graphicsDeviceID: " + DeviceInfo.GraphicsDeviceId.ToString(CultureInfo.InvariantCulture), true);
        Diagnostic.Log("设备信息 graphicsDeviceType: " + DeviceInfo.GraphicsDeviceType, true);
        Diagnostic.Log("设备信息 graphicsDeviceVendor: " + DeviceInfo.GraphicsDeviceVendor, true);
        Diagnostic.Log("设备信息 graphicsDeviceVersion: " + DeviceInfo.GraphicsDeviceVersion, true);
        Diagnostic.Log("设备信息 supportedRenderTargetCount: " + DeviceInfo.SupportedRenderTargetCount.ToString(CultureInfo.InvariantCulture), true);
        Diagnostic.Log("设备信息 maxTextureSize: " + DeviceInfo.MaxTextureSize.ToString(CultureInfo.InvariantCulture), true);
        Diagnostic.Log("设备信息  android CheckDefaultResolutionSetting", true);
        Diagnostic.Log(" android CheckDefaultResolutionSetting", true);

        var level = 2;
        if (TryGetPrePerformancePowerByName(DeviceInfo.GraphicsDeviceName, out var tableLevel))
        {
            Diagnostic.Level_Log("匹配到设备信息  设置{0}, ", tableLevel);
            level = tableLevel;
        }

        // An exact model match settles the rating here, whatever level the table gave and before
        // the checks below.
        if (DeviceInfo.DeviceModel == OppoR9PlusModel)
        {
            return EDevicePower.EDP_Middle;
        }

        var api = GetApiLvl(DeviceInfo.OperatingSystem);
        // A system text without a readable API number gives -1, which falls outside this range and
        // goes on to the memory check.
        if (api is >= 1 and <= 19)
        {
            Diagnostic.Level_Log(" android sdk level {0} < 20", api);
            return EDevicePower.EDP_low;
        }

        if (api >= 23)
        {
            level = Math.Min(level, 3);
        }

        var memory = DeviceInfo.SystemMemorySize;
        Diagnostic.Log(" systemMemorySize " + memory.ToString(CultureInfo.InvariantCulture), true);
        if (memory < 1700)
        {
            return EDevicePower.EDP_low;
        }

        // Caps combine by minimum, so the weakest fact decides: a row of level 3 with memory 3000,
        // texture size 8192 and 8 render targets goes 3, 2, 2 and ends as EDP_Middle.
        level = Math.Min(level, memory < 2500 ? 2 : 3);

        var texture = DeviceInfo.MaxTextureSize;
        level = Math.Min(level, texture < 4096 ? 1 : texture < 16384 ? 2 : 3);

        var targets = DeviceInfo.SupportedRenderTargetCount;
        if (targets < 4)
        {
            return (EDevicePower)Math.Min(level, 1);
        }

        return (EDevicePower)Math.Min(level, targets < 8 ? 2 : 3);
    }

    /// <summary>The level of the first row whose first two names both occur in <paramref name="deviceName"/>; 2 and false without one.</summary>
    private static bool TryGetPrePerformancePowerByName(string deviceName, out int level)
    {
        Diagnostic.Log("DeviceAssessment.TryGetPrePerformancePowerByName deviceName:" + deviceName + " _allDevicesLst.Count=" + _allDevicesLst.Count.ToString(CultureInfo.InvariantCulture), true);
        deviceName ??= string.Empty;
        foreach (var row in _allDevicesLst)
        {
            // The first match wins, so a narrow row must stand before a broader one that fits the
            // same device. The comparison is case-sensitive, and the two parts may occur anywhere
            // in the name, in either order.
            if (row.Names.Length >= 2 && deviceName.Contains(row.Names[0], StringComparison.Ordinal) && deviceName.Contains(row.Names[1], StringComparison.Ordinal))
            {
                level = row.DPLevel;
                return true;
            }
        }

        level = 2;
        return false;
    }

    /// <summary>The number after the first "API-" in the system text; -1 without one.</summary>
    private static int GetApiLvl(string operatingSystem)
    {
        var match = ApiPattern().Match(operatingSystem ?? string.Empty);
        if (!match.Success)
        {
            return -1;
        }

        // Skips the four characters of the prefix, so "API-29" gives 29. Digits too large for an
        // int fail to parse and count as no number.
        return int.TryParse(match.Value.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var api) ? api : -1;
    }

    [GeneratedRegex(@"API-\d+", RegexOptions.CultureInvariant)]
    private static partial Regex ApiPattern();
}
