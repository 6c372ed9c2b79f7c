namespace Engine;

/// <summary>One key of an animated float: time in seconds, value and tangents.</summary>
public readonly record struct AnimationClipKey(float Time, float Value, float InTangent, float OutTangent);
