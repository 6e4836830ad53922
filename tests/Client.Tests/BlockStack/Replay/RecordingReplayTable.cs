/*
 * Takes the place of the card table in replay tests: operations log a line of text with the scaled
 * game time and update plain lists, so a test can compare both the order of calls and the state
 * they leave. Acting takes two steps: a select call fills one shared selection, and the next Buy,
 * Sell, Discard or Play works on it. Only DealHand, and Play while Scoring is set, take time;
 * other gaps between logged times come from the caller.
 */
using Client.Backend.Records;
using Client.BlockStack.Replay;
using Runtime.Tasks;
using Runtime.Timing;

namespace Client.Tests.BlockStack.Replay;

/// <summary>A card table that writes down each replay operation with the game time it came at, and keeps a simple hand, shop and row.</summary>
internal sealed class RecordingReplayTable : IReplayTable
{
    public List<(double At, string Call)> Calls { get; } = new();
    public List<string> Hand { get; } = new();
    public List<string> Shop { get; } = new();
    public List<string> Owned { get; } = new();
    public long Balance { get; private set; }
    public ulong? PlayedScore { get; private set; }
    public List<CalculatedBlock> Played { get; } = new();

    /// <summary>While set, a play waits for it (the scoring animation goes on).</summary>
    public TaskCompletionSource? Scoring { get; set; }

    /// <summary>
    /// Shared by shop, owned zibbets and hand. It is kept after an action and replaced only by the
    /// next select.
    /// </summary>
    private readonly List<string> _selected = new();

    /// <summary>Ids an operation picked that were not where it picked them (a shop zibbet not in the shop, a card not in hand).</summary>
    public List<string> NotFound { get; } = new();

    public bool HasShop => true;

    private void Add(string call) => Calls.Add((Time.ScaledTime, call));

    /// <summary>
    /// Finds the first match and throws if there is none. The prefix must be narrow enough: "buy "
    /// with its space skips "buy-select".
    /// </summary>
    public double TimeOf(string prefix) => Calls.First(c => c.Call.StartsWith(prefix, StringComparison.Ordinal)).At;

    public IEnumerable<string> Names => Calls.Select(c => c.Call);

    public void OpenShop() => Add("open");

    public void CloseShop() => Add("close");

    public void ShowShop(ulong rerollCost, Zibbet[] zibbets, long balance)
    {
        Shop.Clear();
        Shop.AddRange(zibbets.Select(z => z.uniqueId!));
        Balance = balance;
        Add($"shop {rerollCost} [{string.Join(",", Shop)}] {balance}");
    }

    public Task SelectToBuy(IReadOnlyCollection<string> ids)
    {
        // An unknown id is noted instead of thrown, so the replay carries on.
        NotFound.AddRange(ids.Where(id => !Shop.Contains(id)));
        return Select("buy-select", ids);
    }

    public Task SelectToSell(IReadOnlyCollection<string> ids)
    {
        NotFound.AddRange(ids.Where(id => !Owned.Contains(id)));
        return Select("sell-select", ids);
    }

    private Task Select(string name, IReadOnlyCollection<string> ids)
    {
        _selected.Clear();
        _selected.AddRange(ids);
        Add($"{name} [{string.Join(",", ids)}]");
        return Task.CompletedTask;
    }

    public Task Buy(long balance)
    {
        // Ids that are not in the shop are passed over, so buying an unknown one changes only the
        // balance.
        foreach (var id in _selected.Where(Shop.Contains).ToList())
        {
            Shop.Remove(id);
            Owned.Add(id);
        }
        Balance = balance;
        Add($"buy {balance}");
        return Task.CompletedTask;
    }

    public Task Sell(long balance)
    {
        Owned.RemoveAll(_selected.Contains);
        Balance = balance;
        Add($"sell {balance}");
        return Task.CompletedTask;
    }

    public async Task DealHand(Card[] cards, CancellationToken token)
    {
        // Logged before the delay, so the time is that of the deal's start; until the delay ends,
        // Hand still holds the old cards.
        Add($"deal [{string.Join(",", cards.Select(c => c.uniqueId))}]");
        await FrameTask.DelaySeconds(0.5f, token);
        Hand.Clear();
        Hand.AddRange(cards.Select(c => c.uniqueId!));
    }

    public Task SelectInHand(IReadOnlyCollection<string> ids, CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        NotFound.AddRange(ids.Where(id => !Hand.Contains(id)));
        _selected.Clear();
        _selected.AddRange(ids);
        Add($"hand-select [{string.Join(",", ids)}]");
        return Task.CompletedTask;
    }

    public Task Discard(List<Card> drawn, CancellationToken token)
    {
        // The place must be read before the removal. Discarding h2 and h3 from h1 to h8 gives 1,
        // so the drawn cards land right after h1. A card that is not found gives -1, which the
        // clamp below turns into 0.
        var at = Hand.IndexOf(_selected.FirstOrDefault() ?? "");
        Hand.RemoveAll(_selected.Contains);
        Hand.InsertRange(Math.Max(0, Math.Min(at, Hand.Count)), drawn.Select(c => c.uniqueId!));
        Add($"discard [{string.Join(",", drawn.Select(c => c.uniqueId))}]");
        return Task.CompletedTask;
    }

    public async Task Play(CalculatedBlock block, Dictionary<Combination, float> permanentCombos, CancellationToken token)
    {
        Add($"play [{string.Join(",", _selected)}] {block.score}");
        Played.Add(block);
        Hand.RemoveAll(_selected.Contains);
        // Set before the wait on Scoring, so a test can watch for a score to know that the play is
        // under way.
        PlayedScore = block.score;
        // Cancelling the token ends this wait but leaves the Scoring task itself untouched.
        if (Scoring != null) await Scoring.Task.WaitAsync(token);
    }

    /// <summary>
    /// A copy, so a caller can hand it to ReorderOwned, which clears Owned before it adds the ids.
    /// </summary>
    public IReadOnlyList<string> OwnedZibbetIds() => Owned.ToList();

    public void ReorderOwned(IReadOnlyList<string> ids)
    {
        Owned.Clear();
        Owned.AddRange(ids);
        Add($"order [{string.Join(",", ids)}]");
    }
}
