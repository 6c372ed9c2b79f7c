namespace RORariduv;

/// <summary>Marks a public parameterless method of an <see cref="ICammandProvider"/> as a command views may run by <see cref="CmdName"/>.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class CmdAttribute : Attribute
{
    private readonly string _name;

    /// <param name="name">The command's name as views use it; it need not equal the method's name.</param>
    public CmdAttribute(string name)
    {
        _name = name;
    }

    /// <summary>The command's name as views use it.</summary>
    public string CmdName => _name;
}
