using System.Net.NetworkInformation;
using System.Net.Sockets;
using Engine;
using Engine.Java;

public static partial class MiscUtils
{
    /// <summary>The activity's telephony service and the secure settings, as the phone names them.</summary>
    internal const string TelephonyService = "phone";
    internal const string SecureSettingsClass = "android.provider.Settings$Secure";

    /// <summary>The hardware address (hex digits) of the first interface named "en0" or having one; "" when none.</summary>
    public static string GetDeviceMacAddress()
    {
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            string address = nic.GetPhysicalAddress().ToString();
            if (nic.Description == "en0" || address.Length > 0)
            {
                return address;
            }
        }

        return string.Empty;
    }

    /// <summary>
    /// On Android the IMEI of slot 0, then "," and that of slot 1 when present; "" on any failure and on
    /// other platforms. Never logged: it identifies the phone.
    /// </summary>
    public static string GetDeviceIMEI_IDFA()
    {
        if (Application.Platform != RuntimePlatform.Android)
        {
            return string.Empty;
        }

        try
        {
            using var activity = CurrentActivity();
            using var telephony = activity?.Call<JavaObject>("getSystemService", TelephonyService);
            if (telephony is null)
            {
                return string.Empty;
            }

            string first = telephony.Call<string>("getImei", 0) ?? string.Empty;
            string? second = telephony.Call<string>("getImei", 1);
            return string.IsNullOrEmpty(second) ? first : first + "," + second;
        }
        catch (JavaException)
        {
            return string.Empty;
        }
    }

    /// <summary>The secure setting "android_id" through the activity's content resolver.</summary>
    /// <exception cref="JavaException">No Java runtime, or the phone refused.</exception>
    public static string? GetAndroidId()
    {
        using var activity = CurrentActivity();
        using var resolver = activity?.Call<JavaObject>("getContentResolver");
        using var secure = new JavaClass(SecureSettingsClass);
        return secure.CallStatic<string>("getString", resolver, "android_id");
    }

    /// <summary>The last unicast address of the family (1 IPv4, 2 IPv6) over all interfaces; null for IPv6 without support; "" when none.</summary>
    public static string? GetIP(int addressType)
    {
        if (addressType == 2 && !Socket.OSSupportsIPv6)
        {
            return null;
        }

        var family = addressType == 2 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
        string found = string.Empty;
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
            {
                if (unicast.Address.AddressFamily == family)
                {
                    found = unicast.Address.ToString();
                }
            }
        }

        return found;
    }

    private static JavaObject? CurrentActivity()
    {
        using var player = new JavaClass(JavaRuntime.PlayerClassName);
        return player.GetStatic<JavaObject>(JavaRuntime.CurrentActivityField);
    }
}
