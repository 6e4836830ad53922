namespace Runtime.Tweens;

/// <summary>Library-wide defaults applied to tweens that do not set their own values.</summary>
public static class TweenDefaults
{
    /// <summary>The ease of a tween whose ease is <see cref="Tweens.Ease.Unset"/>.</summary>
    public static Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>Whether a finished root tween is killed (and released) automatically.</summary>
    public static bool AutoKill { get; set; } = true;
}
