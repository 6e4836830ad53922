namespace Client.Session.Options;

/// <summary>Developer switches of a game started from the command line: autoplay, a seeded start and the fixed step.</summary>
internal static class DeveloperOptions
{
    /// <summary>The table presses continue, plays layouts and claims results by itself.</summary>
    public static bool Autoplay { get; set; }

    /// <summary>With autoplay: in the block of this many plays (1-based), discard and shop, then hold without playing.</summary>
    public static int HoldAtBlock { get; set; }

    /// <summary>With autoplay: seconds each block waits, before it is played, for an attack or a defence to reach its game data; 0 plays at once.</summary>
    public static int AwaitAttackSeconds { get; set; }

    /// <summary>The hand-test harness selects and plays each hand; the autoplay then only claims.</summary>
    public static bool HandsPlayedByHarness { get; set; }

    /// <summary>A new game's balance and owned zibbets for a developer start; none in normal play.</summary>
    public static GameSeed? SeedGame { get; set; }

    /// <summary>
    /// The frames step a fixed 1/60 s (headless, or --fixed-step): such a run must come out the same whatever the
    /// machine's load, so nothing in it may give up on wall-clock time.
    /// </summary>
    public static bool FixedStep { get; set; }

    /// <summary>
    /// The loading screen's wait in seconds when a scripted run shortens it (ZIBBET_LOADING_WAIT, 0 up to the real
    /// wait); null: the real wait. Runs that are not about the loading screen start up without sitting through it.
    /// </summary>
    public static float? LoadingWaitSeconds { get; set; }

    /// <summary>Reads a shortened loading wait: a number of seconds from 0 up to (not including) <paramref name="realWait"/>; anything else keeps the real wait.</summary>
    public static float? ReadLoadingWait(string? text, float realWait) =>
        float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
            && seconds >= 0f && seconds < realWait ? seconds : null;

}
