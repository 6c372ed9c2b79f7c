using System.Globalization;
using Engine.Java;

/// <summary>The billing listener handed to the proxy library; runs on the library's threads.</summary>
public sealed class PurchaseAndroidListener() : JavaProxy(INTERFACE_NAME)
{
    public const string INTERFACE_NAME = "com.plenta.proxysdkandroidlibrary.iab.PurchaseListener";

    public void setupCompleteCallback()
    {
        NativeTool.Log("setupCompleteCallback");
        ProxySDK.getInstance.DispatchEvent("PURCHASE_INIT", string.Empty);
    }

    // Whichever load was asked for, the product list answers both product events.
    public void loadProductCompleteCallback(string jsonString)
    {
        ProxySDK.getInstance.DispatchEvent("PURCHASE_LOAD_INAPP_PRODUCT", jsonString);
        ProxySDK.getInstance.DispatchEvent("PURCHASE_LOAD_SUB_PRODUCT", jsonString);
    }

    public void purchaseStartCallback() => ProxySDK.getInstance.DispatchEvent("PURCHASE_MAKE_PURCHASE_START", string.Empty);

    public void purchaseCompleteCallback(string jsonString) => ProxySDK.getInstance.DispatchEvent("PURCHASE_MAKEPURCHASE", jsonString);

    public void patchDeliveryCallback(string jsonString) => ProxySDK.getInstance.DispatchEvent("PURCHASE_MAKEPURCHASE", jsonString);

    // Purchase data carries the purchase token: the line shows its length only.
    public void consumeCompleteCallback(string jsonString) =>
        NativeTool.Log("consumeCompleteCallback:<" + (jsonString?.Length ?? 0).ToString(CultureInfo.InvariantCulture) + " chars>");
}
