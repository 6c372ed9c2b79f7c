namespace RORariduv;

/// <summary>Marks a class whose command methods views may call.</summary>
#pragma warning disable CA1040 // A marker by design.
public interface ICammandProvider
{
}
#pragma warning restore CA1040
