using System.Globalization;
using Engine.Java;

/// <summary>The Adjust listener handed to the proxy library; runs on the library's threads.</summary>
public sealed class AdjustAndroidListener() : JavaProxy(INTERFACE_NAME)
{
    public const string INTERFACE_NAME = "com.plenta.proxysdkandroidlibrary.adjust.AdjustListener";

    // The advertising id is a personal id: the line shows its length only.
    public void getAdjustIdCallback(string data)
    {
        ProxySDK.Log("advertisingIdCallback:data:<" + (data?.Length ?? 0).ToString(CultureInfo.InvariantCulture) + " chars>");
        ProxySDK.getInstance.DispatchEvent("ADJUST_GET_ADVERTISINGID", data!);
    }

    public void getAdjustAttributtionCallback(string data)
    {
        _ = data;
    }
}
