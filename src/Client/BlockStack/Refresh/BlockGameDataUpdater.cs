using System.Collections;
using System.Globalization;
using System.Numerics;
using Client.Backend.Records;
using Client.BlockStack.PlayerList;
using Client.BlockStack.Scroller;
using Client.BlockStack.Sequence;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Routines;
using Client.TableView;
using Runtime.Tasks;

namespace Client.BlockStack.Refresh;

/// <summary>
/// Keeps another player's block fresh while the view is idle: now and then it re-reads the block's game, and when
/// the game has moved, either hands the block over to a game that now belongs in its place or queues a move of the
/// game to its new place in the stack. The own block never refreshes.
/// </summary>
public sealed class BlockGameDataUpdater : Component
{
    public PlayingBlock? _playingBlock;

    /// <summary>Range, in seconds, of the random wait between two refreshes.</summary>
    public Vector2 _requestDelay = new(6f, 12f);

    /// <summary>Neighbour games asked for when looking for a replacement.</summary>
    public ulong minPlayersAround = 5;

    private Routine? _updateRoutine;

    /// <summary>Draws the waits; tests seed it.</summary>
    internal Random Random { get; set; } = new();

    /// <summary>The refresh loop runs.</summary>
    public bool Running => _updateRoutine is { IsRunning: true };

    private BlockSessionContext? View => _playingBlock?.SessionContext;

    private SlotsScrollController? Scroller => GameView.Of(View)?.ScrollController;

    private IGameIndexSource Source => Scroller?.Source ?? BackendGameIndexSource.Instance;

    /// <summary>The block shows settled data, the view waits for input in game mode and has not scrolled lately.</summary>
    public bool CanBeUpdated
    {
        get
        {
            if (_playingBlock is not { IsLoading: false } || View is not { } view) return false;
            if (view.Mode == GameSessionController.GameMode.Spectator) return false;
            if (!(GameStateManager.Instance?.IsInState(GameState.WaitingForPlayerInput, view) ?? view.State == GameState.WaitingForPlayerInput)) return false;
            return Scroller?.CanBeUpdated ?? false;
        }
    }

    protected override void Start()
    {
        if (_playingBlock is not { } block) return;
        Subscribe<Action<bool>>(OnInitBlock, h => block.OnInitBlock += h, h => block.OnInitBlock -= h);
        if (Scroller is { } scroller)
            Subscribe<Action<PlayingBlock>>(b =>
            {
                if (ReferenceEquals(b, _playingBlock)) ForceUpdate();
            }, h => scroller.OnBlockRefreshRequested += h, h => scroller.OnBlockRefreshRequested -= h);
        if (block.GameAddress.Trim().Length > 0) OnInitBlock(block.IsPlayerBlock);
    }

    public void OnInitBlock(bool isPlayer)
    {
        if (_updateRoutine != null) StopRoutine(_updateRoutine);
        _updateRoutine = isPlayer ? null : StartRoutine(UpdateLoop());
    }

    /// <summary>One refresh at once, even when the view is not idle (a freshly loaded game stood at another height).</summary>
    public void ForceUpdate() => SendUpdateRequest(true);

    /// <summary>One refresh, started without waiting; a failure ends it and the block keeps what it shows.</summary>
    public void SendUpdateRequest(bool forceUpdate) => RefreshLogged(forceUpdate).Forget("[BlockGameDataUpdater] RefreshLogged");

    private IEnumerator UpdateLoop()
    {
        while (true)
        {
            yield return Wait.Until(() => CanBeUpdated);
            var low = Math.Min(_requestDelay.X, _requestDelay.Y);
            var high = Math.Max(_requestDelay.X, _requestDelay.Y);
            yield return Wait.Seconds(low + (float)Random.NextDouble() * (high - low));
            if (CanBeUpdated) SendUpdateRequest(false);
        }
    }

    private async Task RefreshLogged(bool forceUpdate)
    {
        try
        {
            await RefreshAsync(forceUpdate);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Runtime.Logging.Log.Warning("[BlockGameDataUpdater] refresh of " + _playingBlock?.GameAddress + " failed: " + e.Message);
        }
    }

    internal async Task RefreshAsync(bool forceUpdate)
    {
        if (_playingBlock is not { } block) return;
        var address = block.GameAddress;
        if (address.Trim().Length == 0) return;
        var shown = block.Height;
        var game = await Source.GetGame(address) ?? throw new InvalidOperationException("the game is no longer found");
        if (!Allowed(forceUpdate) || !string.Equals(game.address, address, StringComparison.Ordinal) || game.height == shown) return;
        if (Scroller is not { } scroller) return;

        var (from, direction) = WhereToLook(scroller, address, shown);
        if (string.IsNullOrEmpty(from)) return;
        var candidates = await Source.GetNeighbourGameIndices(from, direction, 0, minPlayersAround);
        if (!Allowed(forceUpdate)) return;
        PlayersDataHolder.LogAddresses(candidates, shown.ToString(CultureInfo.InvariantCulture));
        foreach (var candidate in candidates)
        {
            if (IsShownElsewhere(scroller, candidate.address)) continue;
            var next = await Source.GetGame(candidate.address);
            // The stack may have changed during the load: the own entry leaves the list between a block's finish and
            // the next start's spin, so the list alone does not keep the own game out of other players' blocks.
            if (next == null || IsShownElsewhere(scroller, next.address)) continue;
            // Unsigned on purpose: a lower height wraps to a huge difference, so only the shown height or one above qualifies.
            var d = (float)(next.height - shown);
            if (d <= 1f && (CanBeUpdated || forceUpdate))
            {
                scroller.StartBlockInitWithAnimation(block, next);
                return;
            }
        }
        if (Allowed(forceUpdate)) GameView.Of(View)?.BlocksController?.PlayReplaceAnimation(game);
    }

    private bool Allowed(bool forceUpdate) => CanBeUpdated || forceUpdate;

    /// <summary>The game is the view's own or already has its place in the stack's list.</summary>
    private bool IsShownElsewhere(SlotsScrollController scroller, string? address) =>
        string.Equals(address, View?.CurrentGameData?.address, StringComparison.Ordinal)
        || string.Equals(address, GameSessionInfo.Instance?.LocalGameAddress, StringComparison.Ordinal)
        || scroller.Players.Any(p => string.Equals(p.address, address, StringComparison.Ordinal));

    private static (string? Address, ushort Direction) WhereToLook(SlotsScrollController scroller, string address, ulong shown)
    {
        var i = Ordering.PositionOf(scroller.Players, address);
        if (i >= 0 && scroller.GetBlockByIndex(i + 1) is { } below) return (below.GameAddress, 0);
        if (i >= 0 && scroller.GetBlockByIndex(i - 1) is { } above) return (above.GameAddress, 1);
        var own = GameSessionInfo.Instance;
        var ownHeight = own?.CurrentGameData?.height ?? 0;
        return (own?.LocalGameAddress, (ushort)(ownHeight < shown ? 1 : 0));
    }
}
