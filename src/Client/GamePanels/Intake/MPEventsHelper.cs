using System.Collections;
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.GamePanels.KillFeed;
using Client.GamePanels.Multiplayer;
using Client.Session.Contracts;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Runtime.Tasks;
using GameMode = Client.Session.Game.GameSessionController.GameMode;
using Client.TableView;

namespace Client.GamePanels.Intake;

/// <summary>
/// The attack intake of one view: during every block of the own game it polls for an attack or a defence the view's
/// game data does not hold yet, writes it into that data and hands it to the attack presentation; when the stack's
/// block-start animation has ended it shows what the data already carries; and it shows the kill feed of the
/// attack rewards for <see cref="KillFeedSeconds"/>.
/// </summary>
/// <remarks>
/// One live polling loop per view: each block start cancels the previous loop's source before it starts the next.
/// The poll's answer may complete on any thread; everything it changes is changed after the switch to the main
/// thread, and only while the loop that asked is still the live one.
/// </remarks>
public sealed partial class MPEventsHelper : Component, IMPEventsHelper
{
    private const string Prefix = "[MPEventsHelper]";
    public const float PollSeconds = 3f;
    public const float KillFeedSeconds = 7f;

    public AttackMessage _debugAttackMessage = new();
    public AttackMessage _debugOpponentAttackMessage = new();
    public DefenceLog _debugAttackDefence = new();
    public object? _gameplayPanelUI;
    public SceneObject? _killFeedHolder;
    public Template? _killFeedElement;
    public BlockSessionContext? _sessionContext;
    private bool _claimClicked;
    private CancellationTokenSource _cts = new();

    /// <summary>
    /// The attack message or defence log this block's poll has already handed to the presentation. The poll starts
    /// with the block while the stack's block-start animation still runs, so what it catches early stands in the game
    /// data when <see cref="ProcessBlockStart"/> comes, and must not be shown a second time.
    /// </summary>
    private object? _shownByPoll;

    /// <summary>Raised on the main thread when the kill feed has shown at least one row, with the rows.</summary>
    public event Action<IReadOnlyList<KillFeedElement>>? OnKillFeedShown;

    /// <summary>The game behind a reward's address, for its player's name; the engine's by default.</summary>
    public Func<string, Task<GameData?>> LookUpGame { get; set; } = ZibbetGame.GetGame;

    /// <summary>One poll of the backend for the player's game; the engine's by default.</summary>
    public Func<Task<GameData>> Poll { get; set; } = ZibbetGame.CheckFcknInstantAttack;

    private MultiplayerEventsVisual? Visual => GameView.Of(_sessionContext)?.MultiplayerEventsVisual;

    private GameData? CurrentGameData => _sessionContext?.CurrentGameData;

    private bool OwnGame => _sessionContext?.Mode == GameMode.Game;

    protected override void Start()
    {
        if (_sessionContext is not { } context) return;
        var hub = context.LocalGameEvents;
        Subscribe<Action>(CheckAttackLogIsShown, h => hub.GameDataUpdatedBySendMessage += h, h => hub.GameDataUpdatedBySendMessage -= h);
        Subscribe<Action>(OnRewardsClaimed, h => hub.OnRewardsClaimed += h, h => hub.OnRewardsClaimed -= h);
        Subscribe<Action<GameData>>(OnBlockStarted, h => hub.OnBlockStarted += h, h => hub.OnBlockStarted -= h);
    }

    protected override void OnDestroy()
    {
        _cts.Cancel();
        _cts.Dispose();
    }

    // Block start and polling.

    public void OnBlockStarted(GameData gameData)
    {
        DisplayAttackLog();
        // An attack caught after the play lands only at the block after next, so the new block's data still carries it,
        // already standing in the row: it stays marked as shown.
        if (!StillCarries(gameData)) _shownByPoll = null;
        _cts.Cancel();
        _cts.Dispose();
        _cts = new CancellationTokenSource();
        if (!OwnGame) return;
        CallEveryIntervalAsync(_cts).Forget("[MPEventsHelper] CallEveryIntervalAsync");
    }

    private bool StillCarries(GameData data) => _shownByPoll switch
    {
        AttackMessage shown => data.attackMessage is { applied: false } waiting && (ReferenceEquals(waiting, shown) || SameZibbets(waiting, shown)),
        DefenceLog shown => ReferenceEquals(data.attackDefence, shown),
        _ => false,
    };

    private static bool SameZibbets(AttackMessage a, AttackMessage b) =>
        (a.zibbets ?? []).Select(z => z.uniqueId).SequenceEqual((b.zibbets ?? []).Select(z => z.uniqueId));

    /// <summary>The polling loop of one block; <paramref name="source"/> is this loop's own, the one a catch cancels.</summary>
    public async Task CallEveryIntervalAsync(CancellationTokenSource source)
    {
        var token = source.Token;
        try
        {
            while (!token.IsCancellationRequested)
            {
                var pause = await MyWorkAsync(source);
                if (token.IsCancellationRequested) return;
                await FrameTask.DelaySeconds(pause, token);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Log.Error($"Error in dynamic cycle: {e}");
        }
    }

    /// <summary>One check; answers the pause before the next one in seconds.</summary>
    public async Task<float> MyWorkAsync(CancellationTokenSource source)
    {
        await CheckFcknInstantAttack(source);
        return PollSeconds;
    }

    public async Task CheckFcknInstantAttack(CancellationTokenSource source)
    {
        // Taken now, while the loop is live: a later block start cancels and disposes the source.
        var token = source.Token;
        GameData polled;
        try
        {
            polled = await Poll().ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Info($"{Prefix} catched error: {e.Message}");
            return;
        }
        // Nothing of the view is touched off the main thread, and an answer to an ended loop (a later block has
        // started meanwhile) is dropped: the switch throws for a cancelled source.
        await FrameTask.SwitchToMainThread(token);
        Log.Verbose(nameof(MPEventsHelper), $"{Prefix} poll answered");
        if (_sessionContext?.Mode == GameMode.Spectator || CurrentGameData is not { } current) return;
        if (polled.attackMessage == null && polled.attackDefence == null) return;

        if (polled.attackMessage != null && current.attackMessage == null)
        {
            Log.Info($"{Prefix} catched attack");
            current.attackMessage = polled.attackMessage;
            Log.Info($"{Prefix} set gameData");
            Log.Info($"{Prefix} switched to main thread");
            if (polled.attackMessage.zibbets?.Any(z => z.protoId == ZibbetIds.InstantAttack) == true)
                Visual?.SetAffectedZibbets(polled.zibbets_owned?.Where(z => z.disabled).Select(z => z.protoId).ToList() ?? [], ZibbetIds.InstantAttack);
            _shownByPoll = polled.attackMessage;
            ShowAttack(polled.attackMessage, false);
            Log.Info($"{Prefix} after called attack log");
            source.Cancel();
        }
        else if (current.attackDefence == null && polled.attackDefence != null)
        {
            Log.Info($"{Prefix} catched defence");
            current.attackDefence = polled.attackDefence;
            if (Visual is { Initialized: false }) ShowAttack(AttackBehind(polled.attackDefence), true);
            _sessionContext!.LocalGameEvents.RaiseBalanceChanged(polled.balance, OwnGame);
            _shownByPoll = polled.attackDefence;
            ShowDefense(polled.attackDefence);
            source.Cancel();
        }
    }

    /// <summary>The attack a defence answered: every item's attack zibbets in order, each record once, not applied.</summary>
    public static AttackMessage AttackBehind(DefenceLog defence)
    {
        var zibbets = new List<Zibbet>();
        foreach (var item in defence.items ?? [])
            foreach (var z in item.attackZibbets ?? [])
                if (!zibbets.Any(kept => ReferenceEquals(kept, z))) zibbets.Add(z);
        return new AttackMessage { zibbets = zibbets, height = 0, applied = false };
    }

    /// <summary>Shows the pending attack or defence of the current game data; called when the block-start animation ended.</summary>
    public void ProcessBlockStart()
    {
        if (CurrentGameData is not { } data) return;
        if (data.attackMessage is { } message)
        {
            if (ReferenceEquals(message, _shownByPoll)) return;
            if (message.applied)
            {
                bool initialized = Visual?.Initialized == true;
                Log.Warning($"{Prefix} applied attack at block start, attack row initialized: {initialized}");
                if (initialized) Visual!.RemoveAllZibbets();
                ShowAttack(message, true);
            }
            else
            {
                ShowAttack(message, false);
            }
        }
        else if (data.attackDefence is { } defence)
        {
            if (ReferenceEquals(defence, _shownByPoll)) return;
            if (Visual is { Initialized: false }) ShowAttack(AttackBehind(defence), true);
            Visual?.Defend(defence.items ?? []);
        }
    }

    public void ShowAttack(AttackMessage attackMessage, bool skip)
    {
        // A warning, not an error: an attack is part of the game, and runs that watch for errors must not trip on one.
        Log.Warning($"{Prefix} ShowAttack {_sessionContext?.Name}");
        Visual?.ShowOpponentAttack(attackMessage, skip);
    }

    public void ShowDefense(DefenceLog defenceLog) => Visual?.Defend(defenceLog.items ?? []);

    // Claims and the kill feed.

    public void OnRewardsClaimed()
    {
        if (CurrentGameData is { } data)
        {
            ClearRowWhenNothingPending(data);
            DisplayAttackLog();
        }
        _claimClicked = true;
    }

    public void CheckAttackLogIsShown()
    {
        if (_claimClicked && CurrentGameData is { } data)
        {
            ClearRowWhenNothingPending(data);
            DisplayAttackLog();
        }
        _claimClicked = false;
    }

    private void ClearRowWhenNothingPending(GameData data)
    {
        if (data.attackMessage == null && data.attackDefence == null) Visual?.RemoveAllZibbets();
    }

    public void DisplayAttackLog()
    {
        if (CurrentGameData is not { attackRewards: { } rewards } data) return;
        Log.Info($"{Prefix} Before fail");
        _killFeedHolder?.SetActive(true);
        Log.Info($"{Prefix} After fail");
        ulong sum = 0;
        foreach (var reward in rewards) sum += reward.reward;
        _sessionContext!.LocalGameEvents.RaiseBalanceChanged(data.balance - (long)sum, OwnGame);
        data.attackRewards = null;
        ShowFeedRows(rewards);
    }

    /// <summary>One row per reward under the holder, in list order, cleared after <see cref="KillFeedSeconds"/>.</summary>
    private void ShowFeedRows(IEnumerable<AttackReward> rewards)
    {
        var rows = new List<KillFeedElement>();
        foreach (var reward in rewards)
        {
            if (_killFeedHolder == null || _killFeedElement == null) continue;
            if (SceneObject.Instantiate(_killFeedElement, _killFeedHolder).GetComponent<KillFeedElement>() is not { } row) continue;
            // The reward names the attacked game by its address; the row names its player, once the game is read.
            row.Initialize(reward.reward != 0, "", reward.reward);
            NameRowAsync(row, reward.address).Forget("[MPEventsHelper] Naming a reward row");
            rows.Add(row);
        }
        StartRoutine(ClearAfter(KillFeedSeconds));
        if (rows.Count > 0) OnKillFeedShown?.Invoke(rows);
    }

    private async Task NameRowAsync(KillFeedElement row, string? address)
    {
        string name;
        try
        {
            name = string.IsNullOrWhiteSpace(address) ? "" : (await LookUpGame(address))?.username ?? "";
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Info($"{Prefix} The attacked player's name could not be read: {e.Message}");
            name = "";
        }
        if (row.IsAlive) row.SetPlayerName(name);
    }

    /// <summary>Unused overload kept for its callers' shape: the argument is ignored.</summary>
    public void DisplayAttackLog(GameData gameData) => DisplayAttackLog();

    public void ClearKillFeed()
    {
        if (_killFeedHolder == null) return;
        foreach (var row in _killFeedHolder.Children.ToList()) SceneObject.Destroy(row);
        _killFeedHolder.SetActive(false);
    }

    private IEnumerator ClearAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        ClearKillFeed();
    }
}
