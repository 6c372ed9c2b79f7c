using Engine.Java;

/// <summary>
/// The device listener handed to the proxy library; its methods run on the library's threads and only
/// pass the report to <see cref="ProxySDK.DispatchEvent"/>.
/// </summary>
public sealed class SDKAndroidListener : JavaProxy
{
    public const string INTERFACE_NAME = "com.plenta.proxysdkandroidlibrary.core.NativeToolListener";

    public SDKAndroidListener()
        : base(INTERFACE_NAME)
    {
    }

    public void halfwayLink(string data) => ProxySDK.getInstance.DispatchEvent("NATIVE_HALFWAY_LINK", data);

    public void netStateChange(string state) => ProxySDK.getInstance.DispatchEvent("NATIVE_NET_STATE_CHANGE", state);

    public void contactList(string value) => ProxySDK.getInstance.DispatchEvent("GET_CONTACT_LIST", value);

    // The device's answer is not passed on: callers ask "NATIVE_NOTIFICATION_STATUS" for the state.
    public void notifacationStatus(string value)
    {
        _ = value;
        ProxySDK.getInstance.DispatchEvent("ALERT_NOTIFICATION_PERMISSION", string.Empty);
    }
}
