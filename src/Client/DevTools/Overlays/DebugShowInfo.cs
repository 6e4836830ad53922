using Client.Backend.Methods;
using Client.Backend.Records;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Diagnostics;
using Runtime.RichText;
using Runtime.Tasks;

namespace Client.DevTools.Overlays;

/// <summary>
/// Shows the current game's seed, and on request the backend's neighbour games above or below the own game as it
/// lists them ("height|height - address" lines, unsorted).
/// </summary>
public sealed class DebugShowInfo : Component
{
    public RichTextLabel? _text;
    public ulong _limit = 5;

    internal Func<string, ushort, ulong, ulong, Task<List<GameIndex>>> Neighbours { get; set; } = ZibbetGame.GetNeighbourGameIndices;

    protected override void Start()
    {
        Own(DeveloperCommands.Offer(nameof(DebugShowInfo), "Show players above", RequestPlayersTop));
        Own(DeveloperCommands.Offer(nameof(DebugShowInfo), "Show players below", RequestPlayersBottom));
    }

    protected override void OnEnable()
    {
        if (_text != null && GameSessionInfo.Instance?.CurrentGameData is { } data) _text.Text = data.rngSeed + "\n";
    }

    public void RequestPlayersTop() => RequestAsync(1).Forget("[DebugShowInfo] Players above");

    public void RequestPlayersBottom() => RequestAsync(0).Forget("[DebugShowInfo] Players below");

    internal async Task RequestAsync(ushort direction)
    {
        // A scripted run asks as the scene opens, before the own game has loaded.
        await FrameTask.WaitUntil(() => GameSessionInfo.Instance?.LocalGameAddress != null, DestroyCancellationToken);
        var session = GameSessionInfo.Instance!;
        var address = session.LocalGameAddress!;
        var games = await Neighbours(address, direction, 0, _limit);
        if (_text == null || !IsAlive) return;
        var height = session.CurrentGameData?.height;
        _text.Text = string.Format("{0}|{1}", height, string.Join("\n", games.Select(g => $"{g.height} - {g.address}")));
    }
}
