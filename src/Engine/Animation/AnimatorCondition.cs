namespace Engine;

/// <summary>One test of a transition.</summary>
public sealed record AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f);
