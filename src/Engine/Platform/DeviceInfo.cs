/*
 * Answers hardware queries by forwarding each to the device profile in force, which starts as the
 * machine's own and is replaced through Apply. The device identifier alone has a fallback: when
 * the profile gives none, it is derived from the machine on first read and then cached.
 */
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>Hardware facts of the device, from the device profile (default: this machine). Any thread.</summary>
public static class DeviceInfo
{
    private static DeviceProfile s_profile = DeviceProfile.Machine;
    /// <summary>
    /// Depends on the machine, not the profile, so it stays valid across Apply.
    /// </summary>
    private static string? s_machineId;

    public static string DeviceModel => s_profile.DeviceModel;

    public static string DeviceName => s_profile.DeviceName;

    /// <summary>Stable per device; on the real machine a hash of the machine id, never the id itself.</summary>
    public static string DeviceUniqueIdentifier => s_profile.DeviceUniqueIdentifier ?? (s_machineId ??= MachineIdentifier());

    public static string OperatingSystem => s_profile.OperatingSystem;

    /// <summary>Installed memory in megabytes.</summary>
    public static int SystemMemorySize => s_profile.SystemMemorySize;

    public static string GraphicsDeviceName => s_profile.GraphicsDeviceName;

    public static int GraphicsDeviceId => s_profile.GraphicsDeviceId;

    public static string GraphicsDeviceType => s_profile.GraphicsDeviceType;

    public static string GraphicsDeviceVendor => s_profile.GraphicsDeviceVendor;

    public static int GraphicsDeviceVendorId => s_profile.GraphicsDeviceVendorId;

    public static string GraphicsDeviceVersion => s_profile.GraphicsDeviceVersion;

    public static int SupportedRenderTargetCount => s_profile.SupportedRenderTargetCount;

    /// <summary>Largest texture side in pixels.</summary>
    public static int MaxTextureSize => s_profile.MaxTextureSize;

    public static bool SupportsGyroscope => s_profile.SupportsGyroscope;

    /// <summary>The profile in force.</summary>
    public static DeviceProfile Profile => s_profile;

    /// <summary>
    /// Replaces all facts with one reference assignment; null throws and leaves the old profile in
    /// force.
    /// </summary>
    internal static void Apply(DeviceProfile profile) => s_profile = profile ?? throw new ArgumentNullException(nameof(profile));

    private static string MachineIdentifier()
    {
        // Stays the seed when neither file below exists or can be read.
        string seed = Environment.MachineName;
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(path))
                {
                    seed = File.ReadAllText(path).Trim();
                    // The first readable file wins; a failed read falls through to the next path.
                    break;
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        // SHA-256 gives 64 hex digits, of which the first 40 are kept. Changing the prefix or the
        // length changes the identifier of every device that relies on this fallback.
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("Morvane device:" + seed)))[..40];
    }
}
