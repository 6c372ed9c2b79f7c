namespace ZORuvav;

/// <summary>Marks a service that <see cref="Services"/> can hold.</summary>
#pragma warning disable CA1040 // A marker of services.
public interface IService
{
}
#pragma warning restore CA1040
