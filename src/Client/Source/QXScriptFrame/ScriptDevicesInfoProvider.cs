/*
 * Parses the text given at construction into rows for the table that DeviceAssessment searches,
 * anew at each load. A bad line costs only itself, and the order of the lines is kept, which
 * matters because the first matching row wins.
 */
using System.Globalization;
using ZORuvav;

namespace QXScript;

/// <summary>
/// Reads the device table text: one row a line, "vendor|model" (further "|" parts kept), a tab, a level.
/// Malformed lines are logged and skipped.
/// </summary>
public class ScriptDevicesInfoProvider : IDevicesInfoProvider
{
#pragma warning disable CA1051, IDE1006 // Field as the script layer sees it.
    protected readonly string configStr;
#pragma warning restore CA1051, IDE1006

    public ScriptDevicesInfoProvider(string configStr) => this.configStr = configStr ?? string.Empty;

#pragma warning disable CA1002 // The list is filled in place.
    public void LoadStaticData(List<GraphicDeviceInfo> devicesLst)
#pragma warning restore CA1002
    {
        ArgumentNullException.ThrowIfNull(devicesLst);
        // Without removing carriage returns, a blank line in text with Windows line ends would not
        // be empty and would be logged as an error.
        foreach (var line in configStr.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n'))
        {
            if (line.Length == 0)
            {
                continue;
            }

            var parts = line.Split('\t');
            if (parts.Length != 2)
            {
                Diagnostic.Error("ScriptDevicesInfoProvider.LoadStaticData parser error:" + line, true);
                continue;
            }

            // A sign and surrounding spaces are accepted, and the level's range is not checked
            // here.
            if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
            {
                Diagnostic.Error("ScriptDevicesInfoProvider.LoadStaticData parser level error:" + line, true);
                continue;
            }

            // The lookup needs two parts to match. "abc|x1", a tab and "2" become Names "abc" and
            // "x1" with DPLevel 2.
            var names = parts[0].Split('|');
            if (names.Length < 2)
            {
                Diagnostic.Error("ScriptDevicesInfoProvider.LoadStaticData parser nameAndVersion error:" + line, true);
                continue;
            }

            devicesLst.Add(new GraphicDeviceInfo { Names = names, DPLevel = level });
        }

        Diagnostic.Log("ScriptDevicesInfoProvider.LoadStaticData devicesLst:" + devicesLst.Count, true);
    }
}
