namespace RORariduv;

/// <summary>A binder that names the class of the object it binds to. Main thread only.</summary>
public class QXBindingContext : Engine.Component
{
#pragma warning disable CA1051 // Authored data of templates.
    /// <summary>The namespace of the bound class.</summary>
    public string? ModelNamespace;

    /// <summary>The full name of the bound class.</summary>
    public string? ModelFullName;

    /// <summary>The simple name of the bound class.</summary>
    public string? ModelType;
#pragma warning restore CA1051
}
