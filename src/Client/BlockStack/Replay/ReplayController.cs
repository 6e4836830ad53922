using Client.Backend.Methods;
using Client.Backend.Records;
using Client.CardTable.Shop;
using Client.Session.Contracts;
using Client.Session.Game;
using Client.Session.Options;
using Client.Session.Shared;
using Client.TableView;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Tasks;

namespace Client.BlockStack.Replay;

/// <summary>
/// Re-enacts one stored block of another player's game in a spectator view: sets the view to the block's starting
/// state, fetches the block's action log and performs it on the view's own hand and shop with human-like pauses.
/// Three tokens end a log: the caller's message token, the playback source (<see cref="CancelCurrentAnimation"/>)
/// and this component's destruction.
/// </summary>
public sealed class ReplayController : Component, IReplayController
{
    private BlockSessionContext? _sessionContext;
    private IReplayTable? _table;
    private CancellationTokenSource? _playMessageCts;
    private CancellationTokenSource? _playbackCancellationSource;
    private bool _inAnimation;

    /// <summary>Raised whenever an action log stops, however it stops.</summary>
    public event Action<ReplayController>? OnReplayCompleted;

    /// <summary>Raised when a message playback fails for a reason other than cancellation.</summary>
    public event Action<ReplayController, string>? OnReplayError;

    /// <summary>When true the log player waits for <see cref="goNextStep"/> before each action (a debugging aid).</summary>
    public bool DebugBySingleAction;

    /// <summary>Permission for the next action in single-step mode; cleared at every action.</summary>
    public bool goNextStep;

    /// <summary>Draws the human-like pauses; tests seed it.</summary>
    internal Random Random { get; set; } = new();

    /// <summary>Where action logs come from (the backend's "zibbetgame.play_block").</summary>
    internal Func<ZibbetGame.SpectatorGameMessage, Task<List<PlayBlockLogItem>>> PlaybackLogSource { get; set; } = ZibbetGame.GetPlaybackLog;

    /// <summary>The view's hand and shop; by default the view's own card table.</summary>
    internal IReplayTable Table
    {
        get => _table ??= new CardTableReplayTable(_sessionContext ?? throw new InvalidOperationException("[ReplayController] not initialised"));
        set => _table = value;
    }

    public BlockSessionContext? SessionContext => _sessionContext;

    /// <summary>The view's shop the replays act on.</summary>
    public ShopController? ShopController => GameView.Of(_sessionContext)?.ShopController;

    /// <summary>The token source of the message playing now; none until the first <see cref="CancelPlayback"/>.</summary>
    public CancellationTokenSource? PlayMessageCts => _playMessageCts;

    /// <summary>An action log is being played.</summary>
    public bool InAnimation => _inAnimation;

    /// <summary>A message playback is running.</summary>
    public bool IsActive { get; private set; }

    public void Initialize(BlockSessionContext context) => _sessionContext = context;

    /// <summary>Cancels the message playing so far and makes a fresh token source for the next one.</summary>
    public void CancelPlayback()
    {
        if (_playMessageCts != null)
        {
            _playMessageCts.Cancel();
            _playMessageCts.Dispose();
        }
        _playMessageCts = new CancellationTokenSource();
    }

    /// <summary>Stops the running action log; a layout being scored is fast-forwarded to its result first.</summary>
    public async Task CancelCurrentAnimation(CancellationToken token)
    {
        try
        {
            if (Table.HasShop)
            {
                Table.CloseShop();
                await FrameTask.DelaySeconds(0.5f, token);
            }
            if (_sessionContext != null && _sessionContext.State == GameState.PlayingHand)
            {
                SetAnimationSpeed(5f);
                await FrameTask.WaitUntil(() => IsInState(GameState.ShowingBlockResult), token);
                SetAnimationSpeed(1f);
            }
            if (_playbackCancellationSource != null)
            {
                _playbackCancellationSource.Cancel();
                await FrameTask.WaitUntil(() => !_inAnimation, token);
            }
        }
        finally
        {
            SetAnimationSpeed(1f);
            _playbackCancellationSource?.Dispose();
            _playbackCancellationSource = null;
        }
    }

    /// <summary>Plays one stored block: its starting state, then its action log. Only a cancellation is passed on.</summary>
    public async Task StartPlaybackForMessage(ZibbetGame.SpectatorGameMessage message, CancellationToken token)
    {
        IsActive = true;
        try
        {
            var view = _sessionContext ?? throw new InvalidOperationException("[ReplayController] not initialised");
            if (view.MultiplayerEventsVisual is IReplayAttackReset attacks)
            {
                attacks.RemoveAllZibbets();
                attacks.ChangeStateToDefault();
            }
            var data = message.gameData ?? throw new InvalidOperationException("[ReplayController] the message carries no game data");
            view.CurrentGameData = data;
            GameStateManager.Instance?.TransitionTo(GameState.WaitingForPlayerInput, view);
            if (GameStateManager.Instance == null) view.State = GameState.WaitingForPlayerInput;

            // The recorded shop shows with a reroll price of 1 whatever the game data says, as the stored block was started.
            Table.ShowShop(1, (data.shop ?? []).ToArray(), data.balance);
            RaiseBalance(data.balance);

            view.BlocksController?.StartBlockSequence(null);
            GameView.Of(view)?.ScrollController?.UseGameData(ReplayStack.Around(data), ReplayStack.CentreIndex, null);

            var log = await PlaybackLogSource(message);
            await Table.DealHand((data.hand ?? []).ToArray(), token);
            await PlayPlaybackLog(log, token);
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (Exception e)
        {
            IsActive = false;
            Log.Error("[ReplayController] replay failed: " + e.Message);
            OnReplayError?.Invoke(this, e.Message);
        }
        finally
        {
            IsActive = false;
        }
    }

    /// <summary>Performs an action log in order; a cancellation or a malformed item ends it quietly.</summary>
    public async Task PlayPlaybackLog(List<PlayBlockLogItem> log, CancellationToken token)
    {
        _inAnimation = true;
        _playbackCancellationSource?.Dispose();
        _playbackCancellationSource = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        try
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, _playbackCancellationSource.Token, DestroyCancellationToken);
            var ct = linked.Token;
            ct.ThrowIfCancellationRequested();
            foreach (var item in log)
            {
                if (DebugBySingleAction) await FrameTask.WaitUntil(() => goNextStep, ct);
                ct.ThrowIfCancellationRequested();
                goNextStep = false;
                Log.Info("[ReplayController] " + item.action);
                await Handle(item, ct);
            }
        }
        catch (OperationCanceledException)
        {
            Log.Info("[OperationCanceledException] Playback was cancelled");
        }
        catch (Exception e)
        {
            Log.Error("PARSE PLAYBACK ERROR - " + e.Message);
        }
        finally
        {
            _inAnimation = false;
            IsActive = false;
            OnReplayCompleted?.Invoke(this);
        }
    }

    private Task Handle(PlayBlockLogItem item, CancellationToken ct) => item.action switch
    {
        PlayBlockLogAction.DiscardHand => Cancellable("Discard hand", () => HandleDiscardHand(item, ct)),
        PlayBlockLogAction.RerollShop => Cancellable("Reroll shop", () => HandleRerollShop(item, ct)),
        PlayBlockLogAction.BuyZibbet => Cancellable("Buy zibbets", () => HandleTrade(item, true, ct)),
        PlayBlockLogAction.SellZibbet => Cancellable("Sell zibbets", () => HandleTrade(item, false, ct)),
        PlayBlockLogAction.ReorderZibbets => Cancellable("Reorder zibbets", () => HandleReorderZibbets(item, ct)),
        PlayBlockLogAction.PlayLayout => Cancellable("Play layout", () => HandlePlayLayout(item, ct)),
        _ => throw new ArgumentException("Unknown PlayBlockLogAction", "action") { Data = { ["action"] = (int)item.action } },
    };

    private static async Task Cancellable(string name, Func<Task> handler)
    {
        try
        {
            await handler();
        }
        catch (OperationCanceledException)
        {
            Log.Info("[OperationCanceledException] " + name + " was cancelled");
            throw;
        }
    }

    private async Task HandleDiscardHand(PlayBlockLogItem item, CancellationToken ct)
    {
        Table.CloseShop();
        await Plain(2f, ct);
        var (discarded, extended) = ReplayLogValues.Discard(item);
        await Table.SelectInHand(discarded.Select(c => c.uniqueId ?? "").ToList(), ct);
        await Scaled(1000, ct);
        await Table.Discard(extended, ct);
        await Scaled(2000, ct);
    }

    private async Task HandleRerollShop(PlayBlockLogItem item, CancellationToken ct)
    {
        Table.OpenShop();
        await Plain(HumanPause(), ct);
        var (zibbets, rerollCost, balance) = ReplayLogValues.Reroll(item);
        Table.ShowShop(rerollCost, zibbets, balance);
        _sessionContext?.LocalGameEvents.RaiseRerollPriceChanged(rerollCost, OwnMode);
        RaiseBalance(balance);
        await Scaled(6000, ct);
    }

    private async Task HandleTrade(PlayBlockLogItem item, bool buy, CancellationToken ct)
    {
        Table.OpenShop();
        await Plain(HumanPause(), ct);
        var (zibbetId, balance) = ReplayLogValues.Trade(item);
        await (buy ? Table.SelectToBuy([zibbetId]) : Table.SelectToSell([zibbetId]));
        ct.ThrowIfCancellationRequested();
        await Scaled(HandPause(), ct);
        await (buy ? Table.Buy(balance) : Table.Sell(balance));
        RaiseBalance(balance);
        await Scaled(HandPause(), ct);
    }

    private async Task HandleReorderZibbets(PlayBlockLogItem item, CancellationToken ct)
    {
        var target = ReplayLogValues.Order(item);
        target.Log("");
        var current = Table.OwnedZibbetIds().ToList();
        var rank = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in target.Select((value, index) => new { value, index }))
            if (!rank.TryAdd(entry.value, entry.index))
                throw new FormatException($"ReorderZibbets: the zibbet {entry.value} is named twice");
        // Owned zibbets the log does not rank keep their order behind the ranked ones (OrderBy is stable).
        var sorted = current.OrderBy(id => rank.GetValueOrDefault(id, int.MaxValue)).ToList();
        if (sorted.SequenceEqual(current)) return;
        foreach (var order in ListTransformer.TransformSequence(current, sorted))
        {
            Table.ReorderOwned(order);
            await Plain(3f, ct);
        }
    }

    private async Task HandlePlayLayout(PlayBlockLogItem item, CancellationToken ct)
    {
        Table.CloseShop();
        await Plain(2f, ct);
        var (block, permanentCombos) = ReplayLogValues.Layout(item);
        // The attack already went out when the block was played: a replay must not use the attacking zibbet up again.
        foreach (var step in block.calculationLog ?? [])
            if (step.action == AnimationActionType.Attack && step.zibbets is { Count: > 0 } zibbets)
                zibbets[0].consumable = 0;
        await Table.SelectInHand((block.layout ?? []).Select(c => c.uniqueId ?? "").ToList(), ct);
        await Scaled(1000, ct);
        await Table.Play(block, permanentCombos, ct);
    }

    /// <summary>A whole number of seconds from 5 to 8: the time a player looks at the shop before acting.</summary>
    private float HumanPause() => Random.Next(5, 9);

    /// <summary>0.7 to 1.3 s in milliseconds: the time between picking a card and pressing the button.</summary>
    private int HandPause() => (int)Math.Round(700 + Random.NextDouble() * 600);

    private static Task Plain(float seconds, CancellationToken ct) => FrameTask.DelaySeconds(seconds, ct);

    private static Task Scaled(int milliseconds, CancellationToken ct) => FrameTask.DelaySeconds(AnimationTimings.GetSeconds(milliseconds / 1000f), ct);

    private bool OwnMode => _sessionContext?.Mode == GameSessionController.GameMode.Game;

    private void RaiseBalance(long balance) => _sessionContext?.LocalGameEvents.RaiseBalanceChanged(balance, OwnMode);

    private bool IsInState(GameState state) =>
        GameStateManager.Instance?.IsInState(state, _sessionContext) ?? _sessionContext?.State == state;

    private static void SetAnimationSpeed(float speed)
    {
        if (AnimationTimings.Config is { } timings) timings.AnimationSpeedInternal = speed;
    }
}
