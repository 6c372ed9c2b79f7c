namespace RORariduv;

/// <summary>A binder that names the class of the object it binds to. Main thread only.</summary>
public class QXBindingContext : Engine.Component
{
#pragma warning disable CA1051 // Authored data of templates.
    /// <summary>The namespace of the bound class.</summary>
    public string? ModelNamespace;

    /// <summary>The full name of the bound class; panels match it when they hand out models.</summary>
    public string? ModelFullName;

    /// <summary>The simple name of the bound class; the registries are looked up by it.</summary>
    public string? ModelType;
#pragma warning restore CA1051

    /// <summary>The interface the bound object implements.</summary>
    public virtual Type BindingBaseType => typeof(IObservableModel);
}
