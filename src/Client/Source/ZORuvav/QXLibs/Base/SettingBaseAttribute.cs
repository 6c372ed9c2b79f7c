namespace ZORuvav;

/// <summary>Holds the field attributes of persisted settings, so settings classes name them unqualified.</summary>
public class SettingBaseAttribute
{
    /// <summary>The field keeps its code value whenever the settings version changes.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class VersionSync : Attribute
    {
    }

    /// <summary>The field comes from the network and is never stored.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class NetworkSync : Attribute
    {
    }
}
