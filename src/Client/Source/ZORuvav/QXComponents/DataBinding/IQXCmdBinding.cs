namespace RORariduv;

/// <summary>A view element that runs commands of a provider.</summary>
public interface IQXCmdBinding
{
    ICammandProvider? CmdProvider { get; }
}
