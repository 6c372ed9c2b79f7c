/// <summary>The Singular attribution SDK's operations, in slot order. Main thread.</summary>
public interface SingularInterface
{
    void setCustomID(string uid);

    void singularEvent(string name, string value);

    void singularRevenue(string name, string value);
}
