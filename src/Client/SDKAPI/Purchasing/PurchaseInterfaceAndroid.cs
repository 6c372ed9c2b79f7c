/// <summary>In-app billing over the proxy library's billing bridge. Only the set-up registers the listener.</summary>
public sealed class PurchaseInterfaceAndroid() : VendorInterfaceAndroid(ANDROID_PURCHASE_CLASS, "isSetPurchasListener", "setPurchaseListener", static () => new PurchaseAndroidListener()), PurchasingInterface
{
    public const string ANDROID_PURCHASE_CLASS = "com.plenta.proxysdkandroidlibrary.iab.InAppBillingBridge";

    /// <summary>
    /// Unlike the plain calls below, this one carries a listener step, so it has to run before any
    /// operation whose result is awaited as an event.
    /// </summary>
    private static readonly VendorCall s_initialize = new("initialize", ListenerStep.First, NeedsActivity: false, ActivityArgument.First);
    private static readonly VendorCall s_consume = VendorCall.Plain("consume");
    private static readonly VendorCall s_loadInappProduct = VendorCall.Plain("loadInappProduct");
    private static readonly VendorCall s_loadSubsProduct = VendorCall.Plain("loadSubsProduct");
    private static readonly VendorCall s_makePurchase = VendorCall.Plain("makePurchase");
    private static readonly VendorCall s_queryAndDelivery = VendorCall.Plain("queryAndDelivery");
    /// <summary>
    /// The string names the Java method, so its spelling must stay exactly as the library has it.
    /// </summary>
    private static readonly VendorCall s_getBilingResponseCode = VendorCall.Plain("getBilingResponseCode");

    public void initialize() => Run(s_initialize);

    /// <summary>
    /// The result comes back through the listener's loadProductCompleteCallback, which raises the
    /// in-app and the subscription product events alike.
    /// </summary>
    public void loadInappProduct(string sku) => Run(s_loadInappProduct, sku);

    public string getPayErrorCode() => Ask(s_getBilingResponseCode, string.Empty);

    public void makePurchase(string? sku, string? extraData) => Run(s_makePurchase, sku, extraData);

    /// <summary>
    /// Completion is only logged by the listener; no event tells the caller that it finished.
    /// </summary>
    public void consume(string sku) => Run(s_consume, sku);

    public void loadSubsProduct(string sku) => Run(s_loadSubsProduct, sku);

    public void queryAndDelivery() => Run(s_queryAndDelivery);
}
