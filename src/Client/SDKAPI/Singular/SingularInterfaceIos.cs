/// <summary>Singular on iOS: stubs.</summary>
public sealed class SingularInterfaceIos : SingularInterface
{
    public void setCustomID(string uid)
    {
    }

    public void singularEvent(string name, string value)
    {
    }

    /// <summary>
    /// Both arguments are dropped, so a call through SingularTool returns normally with nothing
    /// sent.
    /// </summary>
    public void singularRevenue(string name, string value)
    {
    }
}
