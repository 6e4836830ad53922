using Client.Backend.Records;
using Client.BlockStack.Scroller;
using Client.Session.Game;
using Client.Session.Hubs;
using Runtime.Core;
using Client.TableView;

namespace Client.DevTools;

/// <summary>
/// Developer driver next to a game view: mirrors the view's mode, state and game data for inspection, shows a
/// designer-supplied list of games in the view as a spectator, and starts or finishes the block sequence by hand.
/// </summary>
public sealed class DebugSetSessionContext : Component
{
    public BlockSessionContext? _ctx;
    public List<GameData> _gameDatas = [];

    public GameSessionController.GameMode Mode { get; private set; }

    public GameState State { get; private set; }

    public GameData? CurrentGameData { get; private set; }

    protected override void Start()
    {
        Subscribe<Action>(OnGameDataUpdated, h => GameEvents.GameDataUpdatedBySendMessage += h, h => GameEvents.GameDataUpdatedBySendMessage -= h);
        CurrentGameData = GameSessionInfo.Instance?.CurrentGameData;
        Mode = GameSessionController.Mode;
        State = GameStateManager.Instance?.CurrentState ?? GameState.BlockStarting;
        var ctx = _ctx;
        if (ctx != null) Subscribe<Action<GameState>>(s => State = s, h => ctx.OnStateChanged += h, h => ctx.OnStateChanged -= h);
    }

    private void OnGameDataUpdated()
    {
        CurrentGameData = GameSessionInfo.Instance?.CurrentGameData;
        if (_ctx == null) return;
        _ctx.CurrentGameData = CurrentGameData;
        _ctx.ScrollEvents.RaiseGameDataUpdated();
    }

    /// <summary>Menu entry "UseGameData".</summary>
    public void UseGameData()
    {
        var ctx = _ctx;
        if (ctx == null) return;
        var own = GameSessionInfo.Instance?.CurrentGameData?.address;
        if (!_gameDatas.Any(g => string.Equals(g.address, own, StringComparison.Ordinal)) && ctx.CurrentGameData != null)
            _gameDatas.Add(ctx.CurrentGameData);
        ctx.StartFromTop = false;
        Mode = GameSessionController.GameMode.Spectator;
        ctx.Mode = GameSessionController.GameMode.Spectator;
        ctx.FirstAnimationDone = true;
        if (GameView.Of(ctx)?.ScrollController is { } scroller && ctx.CurrentGameData is { } centre)
            scroller.UseGameData(_gameDatas.ToList(), centre, null);
        ctx.BlocksController?.StartBlockSequence(null);
    }

    /// <summary>Menu entry "RaiseStart".</summary>
    public void DebugRaiseStart() => _ctx?.BlocksController?.StartBlockSequence(null);

    /// <summary>Menu entry "RaiseFinish".</summary>
    public void FinishBlockSequence() => _ctx?.BlocksController?.FinishBlockSequence();
}
