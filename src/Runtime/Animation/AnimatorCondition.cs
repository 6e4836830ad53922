namespace Runtime.Animation;

/// <summary>A test of one float or bool parameter that a transition needs to pass.</summary>
public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);
