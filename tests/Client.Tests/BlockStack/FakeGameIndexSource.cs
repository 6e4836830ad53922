/*
 * Serves list queries at once from the public lists and game loads either at once or on demand.
 * With HoldLoads set, GetGame parks its answer in PendingLoads until Release is called for that
 * address, which lets a test choose the order in which loads arrive.
 */
using Client.Backend.Records;
using Client.BlockStack.PlayerList;

namespace Client.Tests.BlockStack;

/// <summary>Answers the stack's backend calls from lists; game loads wait until the test releases them.</summary>
internal sealed class FakeGameIndexSource : IGameIndexSource
{
    public List<GameIndex> Top = [];
    public List<GameIndex> Above = [];
    public List<GameIndex> Below = [];
    public Dictionary<string, GameData> Games = new(StringComparer.Ordinal);
    /// <summary>
    /// Counts down per GetTopGames call: with 2, two calls fail and the third answers. Neighbour
    /// queries neither fail nor use it up.
    /// </summary>
    public int FailListCalls;
    public int TopCalls;
    public bool HoldLoads;
    public readonly List<(string Address, TaskCompletionSource<GameData?> Answer)> PendingLoads = [];

    /// <summary>
    /// TopCalls includes failed calls. The answer is a copy, so changing Top later doesn't alter a
    /// list already handed out; the limit is ignored.
    /// </summary>
    public Task<List<GameIndex>> GetTopGames(ulong limit)
    {
        TopCalls++;
        if (FailListCalls > 0)
        {
            FailListCalls--;
            return Task.FromException<List<GameIndex>>(new InvalidOperationException("backend down"));
        }
        return Task.FromResult(Top.ToList());
    }

    /// <summary>
    /// Direction 1 answers Above and any other value Below; address, offset and limit play no part.
    /// </summary>
    public Task<List<GameIndex>> GetNeighbourGameIndices(string address, ushort direction, ulong offset, ulong limit) =>
        Task.FromResult((direction == 1 ? Above : Below).ToList());

    /// <summary>Game loads asked for, by address.</summary>
    public readonly List<string> GameCalls = [];

    public Task<GameData?> GetGame(string? address)
    {
        GameCalls.Add(address ?? "");
        if (!HoldLoads) return Task.FromResult(Games.GetValueOrDefault(address ?? ""));
        // Continuations run asynchronously so that Release does not execute the awaiting code
        // inside its own loop.
        var answer = new TaskCompletionSource<GameData?>(TaskCreationOptions.RunContinuationsAsynchronously);
        PendingLoads.Add((address ?? "", answer));
        return answer.Task;
    }

    /// <summary>
    /// Answers each waiting load of the address, including repeated ones; with none waiting it does
    /// nothing.
    /// </summary>
    public void Release(string address, GameData? game)
    {
        foreach (var (a, answer) in PendingLoads.Where(p => p.Address == address).ToList()) answer.TrySetResult(game);
        PendingLoads.RemoveAll(p => p.Address == address);
    }

    public static GameIndex Index(string address, ulong height) => new() { address = address, height = height };

    /// <summary>
    /// The limit follows from the height, so height 3 gives a limit of 23.
    /// </summary>
    public static GameData Game(string address, ulong height, string name = "") =>
        new() { address = address, height = height, limit = 20 + height, username = name == "" ? "player " + address : name };
}
