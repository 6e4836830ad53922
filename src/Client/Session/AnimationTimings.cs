namespace Client.Session;

/// <summary>Shared animation delays scaled by the animation speed. Stand-in until the session core's asset lands.</summary>
public static class AnimationTimings
{
    public static float AnimationSpeed { get; set; } = 1f;

    public static float GetSeconds(float seconds) => seconds * AnimationSpeed;

    public static float BaseDelayHalved => 0.25f * AnimationSpeed;
}
