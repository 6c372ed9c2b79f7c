/// <summary>Apple sign-in on iOS: a stub.</summary>
public sealed class AppleLoginInterfaceIos
{
    public void login()
    {
    }
}
