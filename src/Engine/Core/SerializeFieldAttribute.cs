namespace Engine;

/// <summary>Marks a non-public field of a component as data: copied by Instantiate and kept in templates.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SerializeFieldAttribute : Attribute
{
}
