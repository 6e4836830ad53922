using System.Collections;
using System.Globalization;
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.Session.Contracts;
using Client.Session.Hubs;
using Client.Session.Journal;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Tasks;

namespace Client.Session.Game;

/// <summary>
/// Drives the block cycle of one game view: starts the own game (load, journal replay, first block), announces
/// each block with the current game data, deals the hand when the block stack's starting sequence ends, follows
/// the play and the scoring, and after the claim lets the finishing sequence run and starts the next block.
/// </summary>
public sealed class GameSessionController : Component
{
    /// <summary>Mode of a game view.</summary>
    public enum GameMode
    {
        Game = 0,
        Spectator = 1,
    }

    /// <summary>The zibcoin every game start passes to the backend.</summary>
    public const string StartZibcoinAddress = "0:0004";

    private const uint HandSizeAttackProtoId = 130;
    private const int FullDiscards = 5;

    private bool _blockStartUnderWay;

    /// <summary>Set to Game when a game starts; read by a developer overlay.</summary>
    public static GameMode Mode { get; set; } = GameMode.Game;

    /// <summary>
    /// Developer runs: a harness that writes a new state into the own game announces it with the app-wide
    /// block-starting event; a view that waits for the player's move then starts its block again with that state.
    /// </summary>
    public static bool RestartOnAppBlockStarting { get; set; }

    /// <summary>The view this controller drives; set in the scene.</summary>
    public BlockSessionContext? SessionContext { get; set; }

    /// <summary>Random order of the hand-size attack's candidates; tests seed it.</summary>
    public Random HandAttackRandom { get; set; } = Random.Shared;

    /// <summary>True from a block-starting until the starting sequence has dealt the hand.</summary>
    public bool BlockStartUnderWay => _blockStartUnderWay;

    private bool Own => SessionContext?.Mode == GameMode.Game;

    private static GameStateManager States =>
        GameStateManager.Instance ?? throw new InvalidOperationException("[GameSessionController] no game state manager");

    protected override void Awake() => Hook();

    private void Hook()
    {
        if (SessionContext is not { } view) return;
        var game = view.LocalGameEvents;
        var blocks = view.ScrollEvents;
        Subscribe<Action>(OnBlockStarting, h => game.OnBlockStarting += h, h => game.OnBlockStarting -= h);
        Subscribe<Action>(OnStartingAnimationFinished, h => blocks.OnStartingAnimationFinished += h, h => blocks.OnStartingAnimationFinished -= h);
        Subscribe<Action<Card[]>>(OnHandPlayed, h => game.OnHandPlayed += h, h => game.OnHandPlayed -= h);
        Subscribe<Action<CalculatedBlock>>(OnBlockFinalized, h => game.OnBlockFinalized += h, h => game.OnBlockFinalized -= h);
        Subscribe<Action>(OnHandAnimationFinished, h => game.OnHandAnimationFinished += h, h => game.OnHandAnimationFinished -= h);
        Subscribe<Action>(OnClaimRewardClicked, h => view.LocalUIEvents.OnClaimRewardClicked += h, h => view.LocalUIEvents.OnClaimRewardClicked -= h);
        Subscribe<Action>(OnFinishingAnimationFinished, h => blocks.OnFinishingAnimationFinished += h, h => blocks.OnFinishingAnimationFinished -= h);
        // A starting sequence that will never end (the view was reset, or its listeners were cleared with this
        // controller's among them) must not hold the guard for good, or no later block could start.
        Subscribe<Action>(ReleaseBlockStart, h => blocks.OnResetFirstAnimationRequested += h, h => blocks.OnResetFirstAnimationRequested -= h);
        Subscribe<Action>(ReleaseBlockStart, h => blocks.ListenersCleared += h, h => blocks.ListenersCleared -= h);
        if (RestartOnAppBlockStarting)
            Subscribe<Action>(OnAppBlockStarting, h => GameEvents.OnBlockStarting += h, h => GameEvents.OnBlockStarting -= h);
    }

    // A view's own block start raises the app-wide event too, while its start is under way or the block has ended:
    // only a view at rest in its block, waiting for the move, starts again.
    private void OnAppBlockStarting()
    {
        if (!Own || _blockStartUnderWay || GameStateManager.Instance?.CurrentState != GameState.WaitingForPlayerInput) return;
        if (GameSessionInfo.Instance?.CurrentGameData is not { } data) return;
        var context = SessionContext!;
        Log.Info("[GameSessionController] Block started again with the game data the developer tools wrote");
        _blockStartUnderWay = true;
        data.discards ??= new Discards();
        context.LocalGameEvents.RaiseBlockStarted(data, true);
        context.LocalGameEvents.RaiseRemainingDiscardsChanged(data.discards.unspent, true);
        // The stack's own block is already presented: its starting sequence counts as ended again, which deals the hand.
        context.ScrollEvents.RaiseStartingAnimationFinished();
    }

    private void ReleaseBlockStart() => _blockStartUnderWay = false;

    /// <summary>Starts <see cref="StartGame"/> without waiting; a failure is logged.</summary>
    public void CustomStart() => StartGameLogged().Forget("[GameSessionController] StartGameLogged");

    private async Task StartGameLogged()
    {
        try
        {
            await StartGame(DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            Log.Info("[OperationCanceledException] StartGame");
        }
        catch (Exception e)
        {
            e.LogDetailed(this);
        }
    }

    /// <summary>
    /// Loads the own game into the view, replays the journal and raises block-starting. A failure of the backend
    /// calls ends the task with that failure before any block starts; the caller shows it with a retry. Ends with
    /// a cancellation, changing nothing more, once <paramref name="cancellationToken"/> fires (the controller's
    /// destroy unless given).
    /// </summary>
    public async Task StartGame(CancellationToken cancellationToken = default)
    {
        var context = SessionContext ?? throw new InvalidOperationException("[GameSessionController] no session context");
        if (!cancellationToken.CanBeCanceled) cancellationToken = DestroyCancellationToken;
        Mode = GameMode.Game;
        context.Mode = GameMode.Game;

        // The last block's message may still be on disk from a run that died: the game is loaded after it.
        await GameMessagesSender.DeliverPendingAsync(cancellationToken);
        var existing = await ZibbetGame.GetGame(null);
        cancellationToken.ThrowIfCancellationRequested();
        var gameData = existing != null
            ? await ZibbetGame.LoadGame(existing.address)
            : await ZibbetGame.StartGame(StartZibcoinAddress, null);
        cancellationToken.ThrowIfCancellationRequested();

        var session = GameSessionInfo.Instance ?? throw new InvalidOperationException("[GameSessionController] no session information");
        session.CurrentGameData = gameData;
        session.LocalGameAddress = gameData.address;
        OwnGameAddress.Remember(gameData.address);
        if (existing == null && GameSeeding.Seed != null)
        {
            session.CurrentGameData = gameData = await GameSeeding.Seeded(gameData);
            cancellationToken.ThrowIfCancellationRequested();
        }

        var journal = LocalGameStateController.Instance;
        var own = Own;
        if (journal != null && own) await journal.CheckGameDataVersion();
        cancellationToken.ThrowIfCancellationRequested();
        context.LocalGameEvents.RaiseSendMessageCallback(own);
        if (journal != null && own) await journal.ReadSavedState();
        cancellationToken.ThrowIfCancellationRequested();
        context.LocalGameEvents.RaiseBlockStarting(Own);
    }

    private void OnBlockStarting()
    {
        // The in-game menu's continue raises block-starting again once the player list has arrived, while the
        // first block's start is still running; a second routine would deal the hand twice and add the
        // discard-loss offset twice.
        if (_blockStartUnderWay)
        {
            Log.Info("[GameSessionController] Block start already under way, block-starting ignored");
            return;
        }
        _blockStartUnderWay = true;
        StartRoutine(BlockRoutine());
    }

    private IEnumerator BlockRoutine()
    {
        var context = SessionContext!;
        var sequenceStarted = false;
        try
        {
            // The block starts in a later frame, once the own game's data are there: while a game message is in
            // flight they are none, and the session information tells when its answer was stored.
            var arrived = GameSessionInfo.Instance?.CurrentGameData != null;
            using (Subscription.Of<Action>(() => arrived = GameSessionInfo.Instance?.CurrentGameData != null,
                       h => GameSessionInfo.CurrentGameDataChanged += h, h => GameSessionInfo.CurrentGameDataChanged -= h))
                yield return Wait.Until(() => arrived);
            var data = GameSessionInfo.Instance!.CurrentGameData!;
            States.TransitionTo(GameState.BlockStarting, context);
            data.discards ??= new Discards();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Unspent before raise - {0}", data.discards.unspent));
            ApplyDiscardLossAttack(data, context.MultiplayerEventsVisual);
            var own = Own;
            context.LocalGameEvents.RaiseBlockStarted(data, own);
            context.LocalGameEvents.RaiseRemainingDiscardsChanged(data.discards.unspent, own);
            Log.Info("Started new block");
            States.TransitionTo(GameState.WaitingForPlayerInput, context);
            context.BlocksController?.StartBlockSequence(null);
            sequenceStarted = true;
        }
        finally
        {
            // A start that failed or was stopped never deals its hand: the next block-starting may try again.
            if (!sequenceStarted) _blockStartUnderWay = false;
        }
    }

    /// <summary>
    /// An applied attack of 129 took discards: the block starts with the unspent count raised to what a full set
    /// would leave, and the attack presentation takes the same offset off again as it plays.
    /// </summary>
    internal static void ApplyDiscardLossAttack(GameData data, IMultiplayerEventsVisual? attacks)
    {
        var attack = data.attackMessage;
        if (attack is not { applied: true } || attack.zibbets?.Any(z => z.protoId == ZibbetIds.DiscardLoss) != true) return;
        var discards = data.discards ??= new Discards();
        var offset = (ushort)Math.Max(0, FullDiscards - discards.available);
        if (attacks != null) attacks.DiscardsOffset = offset;
        discards.unspent = (ushort)Math.Min(ushort.MaxValue, discards.unspent + offset);
    }

    private void OnStartingAnimationFinished()
    {
        var context = SessionContext!;
        try
        {
            if (Own && GameSessionInfo.Instance?.CurrentGameData is { } data) InitializePlayerHand(data);
            context.MPEventsHelper?.ProcessBlockStart();
        }
        finally
        {
            _blockStartUnderWay = false;
        }
    }

    /// <summary>Deals the hand of the game data, with the extra cards of an applied hand-size attack.</summary>
    public void InitializePlayerHand(GameData data)
    {
        var cards = new List<Card>(data.hand ?? []);
        var attacks = SessionContext?.MultiplayerEventsVisual;
        if (attacks != null && attacks.ZibbetApplied(HandSizeAttackProtoId, out var zibbet) && zibbet != null)
        {
            var inHand = new HashSet<string?>(cards.Select(c => c.uniqueId));
            var candidates = (data.deck ?? [])
                .Concat((data.discards?.cards ?? []).SelectMany(pile => pile ?? []))
                .Where(c => !inHand.Contains(c.uniqueId))
                .Select(c => (Card: c, Key: HandAttackRandom.NextDouble()))
                .OrderBy(p => p.Key)
                .Select(p => p.Card)
                .ToList();
            var taken = candidates.Take(ExtraCardCount(zibbet.value, candidates.Count)).ToList();
            cards.AddRange(taken);
            attacks.SetAffectedData(taken, zibbet.protoId);
        }
        SessionContext?.PlayingHandController?.Initialize(cards, null);
    }

    internal static int ExtraCardCount(float value, int candidates)
    {
        if (!float.IsFinite(value) || value <= 0) return 0;
        return value >= candidates ? candidates : (int)MathF.Truncate(value);
    }

    private void OnHandPlayed(Card[] _) => States.TransitionTo(GameState.PlayingHand, SessionContext);

    private void OnBlockFinalized(CalculatedBlock _) => States.TransitionTo(GameState.PlayingHand, SessionContext);

    private void OnHandAnimationFinished() => States.TransitionTo(GameState.ShowingBlockResult, SessionContext);

    private void OnClaimRewardClicked()
    {
        var context = SessionContext!;
        if (States.ValidateGameState(GameState.ShowingBlockResult, null, context))
        {
            context.LocalGameEvents.RaiseRewardsClaimed(Own);
            context.BlocksController?.FinishBlockSequence();
        }
        States.TransitionTo(GameState.ShowingBlockExit, context);
    }

    private void OnFinishingAnimationFinished() => SessionContext!.LocalGameEvents.RaiseBlockStarting(Own);
}
