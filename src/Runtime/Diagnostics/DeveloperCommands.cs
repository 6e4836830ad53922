using Runtime.Logging;

namespace Runtime.Diagnostics;

/// <summary>
/// Named developer commands that components and data assets offer while they exist ("Start next test",
/// "Randomize cards"), for the developer panel and for the commands named at start, queued to run as soon as a command
/// of that name is offered. The game's own screens never call them. Main thread only.
/// </summary>
public static class DeveloperCommands
{
    private static readonly List<Entry> Registered = [];
    private static readonly List<string> Queued = [];

    /// <summary>Developer mode is on for this run (the game's debug build).</summary>
    public static bool DeveloperMode { get; set; }

    /// <summary>Raised when the list of offered commands changes.</summary>
    public static event Action? Changed;

    /// <summary>The commands offered now, in the order they were offered.</summary>
    public static IReadOnlyList<(string Owner, string Label)> Offered => Registered.Select(e => (e.Owner, e.Label)).ToList();

    /// <summary>Offers a command until the returned handle is disposed (the owner does so when it goes).</summary>
    public static IDisposable Offer(string owner, string label, Action run)
    {
        var entry = new Entry(owner, label, run);
        Registered.Add(entry);
        Changed?.Invoke();
        RunQueued();
        return entry;
    }

    /// <summary>Runs the first offered command with the label; false when none is offered.</summary>
    public static bool Invoke(string label)
    {
        var entry = Registered.Find(e => e.Label == label);
        if (entry == null) return false;
        Log.Info($"[DeveloperCommands] {entry.Owner}: {label}");
        entry.Run();
        return true;
    }

    /// <summary>Queues labels named at start; each runs once, in order, as soon as it (and every label before it) is offered.</summary>
    public static void Queue(IEnumerable<string> labels)
    {
        Queued.AddRange(labels);
        RunQueued();
    }

    /// <summary>Forgets every command and queued label (a new run or test).</summary>
    public static void Reset()
    {
        Registered.Clear();
        Queued.Clear();
        DeveloperMode = false;
    }

    private static void RunQueued()
    {
        while (Queued.Count > 0 && Registered.Exists(e => e.Label == Queued[0]))
        {
            var label = Queued[0];
            Queued.RemoveAt(0);
            Invoke(label);
        }
    }

    private sealed class Entry(string owner, string label, Action run) : IDisposable
    {
        public string Owner { get; } = owner;
        public string Label { get; } = label;
        public Action Run { get; } = run;

        public void Dispose()
        {
            if (Registered.Remove(this)) Changed?.Invoke();
        }
    }
}
