using Client.Session.Options;

namespace Client.DevTools;

/// <summary>
/// The developer's harness switches of a game started from the command line: the autoplay and where it holds. The
/// composition root sets them from the options read once at start.
/// </summary>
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

    /// <summary>Takes the autoplay switches of the options.</summary>
    public static void Apply(AppOptions options)
    {
        Autoplay = options.Autoplay;
        HoldAtBlock = options.HoldAtBlock;
        AwaitAttackSeconds = options.AwaitAttackSeconds;
    }
}
