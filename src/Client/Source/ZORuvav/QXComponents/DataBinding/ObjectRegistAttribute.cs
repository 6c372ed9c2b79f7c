namespace RORariduv;

/// <summary>Marks a class whose instances enter the model or command registry by class name; subclasses count as marked.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ObjectRegistAttribute : Attribute
{
}
