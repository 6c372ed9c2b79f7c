namespace Engine;

/// <summary>
/// One animated float: the object path below the animated root ("" for the root, "a/b" for a child's
/// child), the component type name, the property name and its keys in time order.
/// </summary>
public sealed record AnimationClipBinding(string Path, string ComponentType, string Property, IReadOnlyList<AnimationClipKey> Keys);
