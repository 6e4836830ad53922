namespace Runtime.Tweens;

/// <summary>How the direction of each shake swing is chosen.</summary>
public enum ShakeRandomnessMode
{
    /// <summary>Swings may keep their direction and vary widely in size.</summary>
    Full = 0,
    /// <summary>Swings always alternate direction and vary little in size: a regular, pendulum-like shake.</summary>
    Harmonic = 1,
}
