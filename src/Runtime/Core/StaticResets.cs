namespace Runtime.Core;

/// <summary>
/// The one registry of process-wide state that tests put back between runs (queues, caches, replaced delegates of
/// static services). A holder registers its reset from its static constructor, so only holders the process has
/// touched are reset; <see cref="ResetAll"/> runs them in registration order. The game never calls it: a run starts
/// with fresh statics.
/// </summary>
public static class StaticResets
{
    private static readonly List<(string Name, Action Reset)> Resets = [];

    /// <summary>Adds the reset of <paramref name="name"/>'s state; once per holder.</summary>
    public static void Register(string name, Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Resets) Resets.Add((name, reset));
    }

    /// <summary>The holders registered so far, in order.</summary>
    public static IReadOnlyList<string> Names
    {
        get { lock (Resets) return [.. Resets.Select(r => r.Name)]; }
    }

    /// <summary>Puts every registered holder's state back to its start (a reset may touch a holder not yet registered;
    /// that one starts fresh anyway).</summary>
    public static void ResetAll()
    {
        (string Name, Action Reset)[] resets;
        lock (Resets) resets = [.. Resets];
        foreach (var (_, reset) in resets) reset();
    }
}
