using System.Text.Json;
using Client.Session.Shared;
using Runtime.Logging;
using Runtime.Resources;
using Runtime.Routines;

namespace Client.Session.Options;

/// <summary>
/// The shared animation delays, scaled by the animation speed when read, and cached waits by exact duration.
/// A wait already started is not shortened by a later speed change.
/// </summary>
public static class AnimationTimings
{
    public const string ResourcePath = "AnimationTimingsSO";

    private static AnimationTimingsSO? _config;
    private static readonly Dictionary<float, WaitForSeconds> _cache = new();

    /// <summary>Loads the asset on first use; a missing asset logs an error and gives none (the next access tries again).</summary>
    public static AnimationTimingsSO? Config
    {
        get
        {
            if (_config != null) return _config;
            var path = ResourcePath + ".json";
            if (!Resources.TryReadText(path, out var text))
            {
                Log.Error("AnimationTimingsSO.asset not found in Resources folder!");
                return null;
            }
            _config = JsonSerializer.Deserialize<AnimationTimingsSO>(text) ?? new AnimationTimingsSO();
            return _config;
        }
    }

    private static AnimationTimingsSO Required =>
        Config ?? throw new InvalidOperationException("[AnimationTimings] the timings asset is missing");

    public static float GetSeconds(float seconds) => seconds * Required.AnimationSpeed;

    public static float BaseActionDelay => Required.BaseActionDelay * Required.AnimationSpeed;
    public static float BaseDelayHalved => Required.BaseDelayHalved * Required.AnimationSpeed;
    public static float BaseDelayQuarter => Required.BaseDelayQuarter * Required.AnimationSpeed;
    public static float BetweenCardsDelay => Required.BetweenCardsDelay * Required.AnimationSpeed;

    public static float CardDestructionTime => Required.CardDestructionTime;
    public static float CardDestructionDelay => Required.CardDestructionDelay;
    public static float CardChainedTime => Required.CardChainedTime;
    public static float SectionGrowthTime => Required.SectionGrowthTime;
    public static float SectionPunchTime => Required.SectionPunchTime;
    public static float ScoreMoveTime => Required.ScoreMoveTime;

    /// <summary>A wait of that many seconds of scaled game time, reused for the exact same value.</summary>
    public static WaitForSeconds GetWait(float seconds)
    {
        if (!_cache.TryGetValue(seconds, out var wait))
        {
            wait = new WaitForSeconds(seconds);
            _cache[seconds] = wait;
        }
        return wait;
    }

    /// <summary>Uses the given asset (tests; none: load again on next use).</summary>
    internal static void Use(AnimationTimingsSO? config) => _config = config;
}
