namespace RORariduv;

/// <summary>Which member kinds a binding fits (for authoring tools).</summary>
public enum BindingFilter
{
    Commands = 0,
    Properties = 1,
}
