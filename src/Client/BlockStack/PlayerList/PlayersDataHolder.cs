using System.Globalization;
using System.Text;
using Client.Backend.Records;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Tasks;
using Runtime.Logging;

namespace Client.BlockStack.PlayerList;

/// <summary>
/// Fetches the live list of games around a game: the top 50, the neighbours above and below, and the game itself,
/// each once, handed over with the top of the stack first (the scroller sorts it by height).
/// </summary>
public sealed class PlayersDataHolder : Component
{
    public ulong _minPlayersAround = 15;
    public string? _address;
    public ulong _height;
    public List<GameIndex> _allIndexes = [];

    public static Task RequestNearPlayer(GameIndex data, ulong minPlayersAround, Action<List<GameIndex>>? callback) =>
        RequestNearPlayer(data, minPlayersAround, callback, BackendGameIndexSource.Instance);

    public static async Task RequestNearPlayer(GameIndex data, ulong minPlayersAround, Action<List<GameIndex>>? callback, IGameIndexSource source)
    {
        var address = data.address ?? "";
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[NearPlayers] Requesting near player {0} {1}", address, minPlayersAround));
        var top = await source.GetTopGames(50);
        LogAddresses(top, "topPlayers");
        var above = await source.GetNeighbourGameIndices(address, 1, 0, minPlayersAround);
        above.Reverse();
        var below = await source.GetNeighbourGameIndices(address, 0, 0, minPlayersAround);
        LogAddresses(below, "bottomPlayers");
        above.Add(data);
        var list = top.Concat(above).Concat(below).Distinct().ToList();
        list.Reverse();
        callback?.Invoke(list);
    }

    /// <summary>One log entry: the prefix line, then "i | height - address | True/False" (own game or not).</summary>
    public static void LogAddresses(List<GameIndex> list, string prefix) => Log.Info(FormatAddresses(list, prefix));

    internal static string FormatAddresses(List<GameIndex> list, string prefix)
    {
        var own = GameSessionInfo.Instance?.CurrentGameData?.address;
        var copy = list.ToList();
        var lines = new string[copy.Count];
        for (var i = 0; i < copy.Count; i++)
        {
            var entry = copy[i];
            var sb = new StringBuilder();
            sb.AppendFormat(CultureInfo.InvariantCulture, "{0} | ", i);
            sb.AppendFormat(CultureInfo.InvariantCulture, "{0} - {1} |", entry.height, entry.address);
            sb.AppendFormat(CultureInfo.InvariantCulture, " {0}", string.Equals(entry.address, own, StringComparison.Ordinal));
            lines[i] = sb.ToString();
        }
        return "[" + prefix + "] \n" + string.Join("\n", lines);
    }

    /// <summary>Developer entry: the live list around the remembered game, thrown away.</summary>
    public void RequestPlayersCoroutine() =>
        RequestNearPlayer(new GameIndex { address = _address, height = _height }, _minPlayersAround, _ => { })
            .Forget("[PlayersDataHolder] RequestPlayersCoroutine");

    /// <summary>Developer entry: remembers the own game and collects up to 300 games each side of it.</summary>
    public async Task DebugSet()
    {
        var info = GameSessionInfo.Instance;
        _address = info?.CurrentGameData?.address;
        _height = info?.CurrentGameData?.height ?? 0;
        var source = BackendGameIndexSource.Instance;
        var up = await source.GetNeighbourGameIndices(_address ?? "", 1, 0, 300);
        var down = await source.GetNeighbourGameIndices(_address ?? "", 0, 0, 300);
        _allIndexes = Ordering.SortByHeightThenAddress(up.Union(down));
    }
}
