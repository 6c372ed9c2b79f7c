/// <summary>TA analytics on iOS: stubs.</summary>
public sealed class TaInterfaceIos
{
    public void userSet(string json)
    {
    }

    public void userSetOnce(string json)
    {
    }

    public void track(string key, string json)
    {
    }

    public void setSuperProperties(string json)
    {
    }

    public void identify(string id)
    {
    }

    public void login(string id)
    {
    }

    public void calibrateTime(string time)
    {
    }

    /// <summary>
    /// On iPhone TaTool.getDistinctId ends here, since its Android() call returns null there; the
    /// empty string is non-null, so it becomes the answer.
    /// </summary>
    public string getDistinctId() => string.Empty;
}
