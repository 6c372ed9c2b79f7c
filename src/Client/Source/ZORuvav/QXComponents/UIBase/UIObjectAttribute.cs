namespace ZORuvav;

/// <summary>Binds the marked property to the child object of this name when the panel's view is bound.</summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class UIObjectAttribute : Attribute
{
    public UIObjectAttribute(string objName)
    {
        ObjectName = objName;
    }

    /// <summary>Name (or "a/b" path) of the child object bound to the property.</summary>
    public string ObjectName { get; set; }
}
