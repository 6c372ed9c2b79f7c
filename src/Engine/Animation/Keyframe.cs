namespace Engine;

/// <summary>A key of an <see cref="AnimationCurve"/>: time in seconds, value, and slopes (value per second) on either side.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
