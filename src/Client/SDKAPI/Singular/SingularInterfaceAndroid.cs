/// <summary>Singular on Android: nothing to call (the launcher reaches attribution through its own package).</summary>
public sealed class SingularInterfaceAndroid : SingularInterface
{
    public void setCustomID(string uid)
    {
    }

    public void singularEvent(string name, string value)
    {
    }

    public void singularRevenue(string name, string value)
    {
    }
}
