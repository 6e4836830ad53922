namespace Runtime.Routines;

/// <summary>
/// The waits a routine (an <see cref="System.Collections.IEnumerator"/> started with
/// <see cref="Core.Component.StartRoutine"/>) can yield. Besides these a routine may yield null (next frame), another
/// IEnumerator (runs nested, the outer routine resumes as soon as it ends), a <see cref="Routine"/> handle (waits until
/// that routine ends), a <see cref="Task"/> (waits until it completes) or an <see cref="IRoutineWait"/>. Any other
/// value waits one frame.
/// </summary>
public static class Wait
{
    private static readonly Dictionary<float, WaitForSeconds> SecondsCache = [];
    private static readonly object CacheGate = new();

    /// <summary>Resume in the next frame's Routines phase (same as yielding null).</summary>
    public static object? NextFrame => null;

    /// <summary>Resume in the EndOfFrame phase of this frame.</summary>
    public static WaitForEndOfFrame EndOfFrame => WaitForEndOfFrame.Instance;

    /// <summary>Resume <paramref name="frames"/> frames later (at least one).</summary>
    public static WaitForFrames Frames(int frames) => new(frames);

    /// <summary>Resume after <paramref name="seconds"/> of scaled time.</summary>
    public static WaitForSeconds Seconds(float seconds) => new(seconds);

    /// <summary>The shared wait object for exactly <paramref name="seconds"/> of scaled time: asked twice for the same
    /// value it returns the same object, so stepped sequences allocate nothing per step. The cache is never cleared.</summary>
    public static WaitForSeconds CachedSeconds(float seconds)
    {
        lock (CacheGate)
        {
            if (!SecondsCache.TryGetValue(seconds, out var wait))
            {
                wait = new WaitForSeconds(seconds);
                SecondsCache[seconds] = wait;
            }
            return wait;
        }
    }

    /// <summary>Resume after <paramref name="seconds"/> of unscaled time (ignores the time scale).</summary>
    public static WaitForSeconds SecondsRealtime(float seconds) => new(seconds, realtime: true);

    /// <summary>Resume once <paramref name="condition"/> is true (checked each frame from the next one).</summary>
    public static WaitForCondition Until(Func<bool> condition) => new(condition, resumeWhen: true);

    /// <summary>Resume once <paramref name="condition"/> is false (checked each frame from the next one).</summary>
    public static WaitForCondition While(Func<bool> condition) => new(condition, resumeWhen: false);

    /// <summary>
    /// Resume once <paramref name="condition"/> is false or <paramref name="limitSeconds"/> of scaled time from now have
    /// passed, whichever comes first: a wait on something that may never end.
    /// </summary>
    public static WaitForCondition While(Func<bool> condition, float limitSeconds)
    {
        var until = Timing.Time.TimeSinceStart + limitSeconds;
        return new(() => condition() && Timing.Time.TimeSinceStart < until, resumeWhen: false);
    }
}
