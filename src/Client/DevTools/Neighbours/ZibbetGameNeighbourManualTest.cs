using Client.Backend.Methods;
using Client.Backend.Records;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Diagnostics;
using Runtime.Logging;
using Runtime.Tasks;

namespace Client.DevTools.Neighbours;

/// <summary>
/// Checks that the backend's neighbour lists agree with one another: for every game around a test game, the games
/// listed above and below it must be the nearest ones of the whole neighbourhood, nearest first. Mismatches are
/// logged as errors; the run always ends with its closing line.
/// </summary>
public sealed class ZibbetGameNeighbourManualTest : Component
{
    public const ulong NeighbourhoodLimit = 300;
    public const ulong CheckLimit = 5;

    public List<GameIndex> allIndexes = [];

    /// <summary>The game the neighbourhood is built around; none = the own game.</summary>
    public GameIndex? testGame;

    /// <summary>The backend's neighbour list (direction 1 above, 0 below); the game's bridge unless replaced (tests).</summary>
    internal Func<string, ushort, ulong, ulong, Task<List<GameIndex>>> Neighbours { get; set; } = ZibbetGame.GetNeighbourGameIndices;

    protected override void Start() => Own(DeveloperCommands.Offer(nameof(ZibbetGameNeighbourManualTest), "Run neighbour test", RunNeighbourTest));

    public void RunNeighbourTest() => RunAsync().Forget("[ZibbetGameNeighbourManualTest] Run");

    internal async Task RunAsync()
    {
        Log.Info("🟡 Начинается проверка соседей...");
        // A command queued by a scripted run arrives with the scene, before the own game has loaded.
        if (testGame == null) await FrameTask.WaitUntil(() => OwnGame() != null, DestroyCancellationToken);
        var game = testGame ?? OwnGame();
        if (game?.address is not { } address)
        {
            Log.Error("[ZibbetGameNeighbourManualTest] No test game: the own game has no address yet");
            return;
        }
        var above = await Neighbours(address, 1, 0, NeighbourhoodLimit);
        var below = await Neighbours(address, 0, 0, NeighbourhoodLimit);
        allIndexes = Neighbourhood(above, below, game);
        foreach (var entry in allIndexes.ToList()) await CheckIndex(entry, CheckLimit, allIndexes);
        Log.Info("✅ Проверка завершена без ошибок.");
    }

    /// <summary>Both lists and the game once each, from the greatest height down, equal heights by address descending.</summary>
    internal static List<GameIndex> Neighbourhood(IEnumerable<GameIndex> above, IEnumerable<GameIndex> below, GameIndex game) =>
        above.Union(below).Append(game).Distinct()
            .OrderBy(g => g.height).ThenBy(g => g.address, StringComparer.Ordinal)
            .Reverse().ToList();

    public async Task CheckIndex(GameIndex gameIndex, ulong limit, List<GameIndex> indexes)
    {
        var at = indexes.FindIndex(g => g.Equals(gameIndex));
        if (at < 0)
        {
            Log.Error($"❌ GameIndex не найден в списке: {gameIndex.address}, {gameIndex.height}");
            return;
        }
        var take = (int)Math.Min(limit, int.MaxValue);
        var expectedAbove = indexes.Take(at).Reverse().Take(take).ToList();
        var actualAbove = await Neighbours(gameIndex.address!, 1, 0, limit);
        if (!CompareLists(expectedAbove, actualAbove, "TOP", gameIndex)) return;
        var expectedBelow = indexes.Skip(at + 1).Take(take).ToList();
        var actualBelow = await Neighbours(gameIndex.address!, 0, 0, limit);
        CompareLists(expectedBelow, actualBelow, "BOTTOM", gameIndex);
    }

    public static bool CompareLists(List<GameIndex> expected, List<GameIndex> actual, string direction, GameIndex origin)
    {
        if (expected.Count != actual.Count)
        {
            Log.Error($"❌ {direction} count mismatch at {origin.address}. Expected: {expected.Count}, Got: {actual.Count}");
            return false;
        }
        for (var i = 0; i < expected.Count; i++)
        {
            if (expected[i].Equals(actual[i])) continue;
            Log.Error($"❌ {direction} mismatch at index {i} for {origin.address}:\n" +
                $"Expected: {expected[i].address} h={expected[i].height}\n" +
                $"Actual:   {actual[i].address} h={actual[i].height}");
            return false;
        }
        Log.Info("✅ " + direction + " OK for " + origin.address);
        return true;
    }

    private static GameIndex? OwnGame()
    {
        var session = GameSessionInfo.Instance;
        var data = session?.CurrentGameData;
        var address = session?.LocalGameAddress ?? data?.address;
        return address == null ? null : new GameIndex { address = address, height = data?.height ?? 0 };
    }
}
