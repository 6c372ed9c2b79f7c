/// <summary>In-app billing on iOS: stubs; the billing response code is "0".</summary>
public sealed class PurchaseInterfaceIos : PurchasingInterface
{
    public void initialize()
    {
    }

    public void loadInappProduct(string sku)
    {
    }

    public string getPayErrorCode() => "0";

    public void makePurchase(string? sku, string? extraData)
    {
    }

    public void consume(string sku)
    {
    }

    public void loadSubsProduct(string sku)
    {
    }

    public void queryAndDelivery()
    {
    }

    public void payIos(string productId, string extra)
    {
    }
}
