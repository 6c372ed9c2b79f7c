/// <summary>Adjust on iOS: stubs.</summary>
public sealed class AdjustInterfaceIos : AdjustInterface
{
    /// <summary>
    /// Raises no ADJUST_GET_ADVERTISINGID event, so a caller waiting for the id hears nothing.
    /// </summary>
    public void getAdvertisingId()
    {
    }

    public void trackEvent(string key)
    {
    }

    public void setPushNotification(string token)
    {
    }
}
