namespace Runtime.Animation;

/// <summary>A named call a clip makes when its time passes <see cref="Time"/> (seconds into the clip), with optional arguments.</summary>
public sealed record AnimationEvent(float Time, string Name, string? StringParameter = null, float FloatParameter = 0f, int IntParameter = 0);
