using System.Globalization;
using System.Text.Json;
using Client.Backend.Methods;
using Client.Backend.Connectivity;
using Client.Backend.Records;
using Client.Session.Game;
using Client.Session.Hubs;
using Client.Session.Options;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Storage;
using Client.Backend.Native;
using Runtime.Tasks;

namespace Client.Session.Journal;

/// <summary>
/// The local journal of the own game's uncommitted block actions: discards and shop moves are written to the
/// preference store as they happen and replayed against the backend at the next game start, but only onto the
/// committed game data they were made on (a hash of that game data and the backend's version guards it).
/// </summary>
/// <remarks>
/// The hash is rewritten whenever the own game's committed data changes: at game start and after every game
/// message's reply (or the reload after a failed send), so a restart after a committed block still replays. It
/// follows the static reply event, not the view's game-data event: the view also raises that when spectating
/// ends, with live data that holds the block's uncommitted actions, whose hash no restart would match.
/// A journal that cannot be replayed (unreadable text, unknown shop action, an action the backend refuses) is
/// cleared and the game starts from the committed state; a lost connection keeps it for the next start.
/// </remarks>
public sealed class LocalGameStateController : Singleton<LocalGameStateController>
{
    private TaskCompletionSource<string>? _versionTcs;
    private string? _cachedVersion;


    /// <summary>The own game view; set in the scene.</summary>
    public BlockSessionContext? SessionContext { get; set; }

    /// <summary>Fetches the backend's version text; tests replace it.</summary>
    public Func<Task<string>> VersionSource { get; set; } = ZibbetGame.GetVersion;

    private static KeyValueStore Store => Preferences.Store;

    private bool OwnGameMode => SessionContext?.Mode == GameSessionController.GameMode.Game;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        _versionTcs = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        FetchVersion(_versionTcs).Forget("[LocalGameStateController] FetchVersion");
        if (SessionContext?.LocalGameEvents is not { } events) return;
        Subscribe<Action>(OnGameDataUpdated, h => events.GameDataUpdatedBySendMessage += h, h => events.GameDataUpdatedBySendMessage -= h);
        Subscribe<Action<CalculatedBlock>>(ClearLocalSavedData, h => events.OnBlockFinalized += h, h => events.OnBlockFinalized -= h);
        Subscribe<Action>(OnGameDataUpdated, h => GameEvents.GameDataUpdatedBySendMessage += h, h => GameEvents.GameDataUpdatedBySendMessage -= h);
    }

    private async Task FetchVersion(TaskCompletionSource<string> completion)
    {
        try
        {
            var version = await VersionSource();
            _cachedVersion = version;
            completion.TrySetResult(version);
        }
        catch (Exception e)
        {
            completion.TrySetException(e);
        }
    }

    /// <summary>
    /// The version text, fetched once. A fetch that failed is started again by the next wait, so the error's retry
    /// of the game start can succeed once the backend answers again.
    /// </summary>
    private Task<string> WaitForVersion()
    {
        var completion = _versionTcs ?? throw new InvalidOperationException("[LocalGameStateController] not created");
        if (completion.Task.IsFaulted || completion.Task.IsCanceled)
        {
            completion = _versionTcs = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            FetchVersion(completion).Forget("[LocalGameStateController] FetchVersion");
        }
        return completion.Task;
    }

    public void SaveDiscards()
    {
        var discards = GameSessionInfo.Instance?.CurrentGameData?.discards;
        if (discards is null) return;
        Store.SetString(GameStringDefines.SavedDiscards, BackendJson.Serialize(discards));
        Store.Flush();
    }

    public void SaveShop()
    {
        var data = GameSessionInfo.Instance?.CurrentGameData;
        if (data is null) return;
        if (data.shopHistory != null && data.shopHistory.TryGetValue(data.height, out var entry))
            Store.SetString(GameStringDefines.SavedShop, BackendJson.Serialize(entry));
        Store.SetInt(GameStringDefines.SavedRerolls, unchecked((int)data.rerolls));
        Store.Flush();
    }

    public void SaveDiscardsAndShop()
    {
        SaveDiscards();
        SaveShop();
    }

    /// <summary>Deletes the three action keys unless the view watches another game; the argument is ignored.</summary>
    public void ClearLocalSavedData(CalculatedBlock? calculatedBlock)
    {
        _ = calculatedBlock;
        if (SessionContext?.Mode == GameSessionController.GameMode.Spectator) return;
        ClearActions();
    }

    private static void ClearActions()
    {
        Store.DeleteKey(GameStringDefines.SavedDiscards);
        Store.DeleteKey(GameStringDefines.SavedRerolls);
        Store.DeleteKey(GameStringDefines.SavedShop);
        Store.Flush();
    }

    public string GetCurrentGameDataHash()
    {
        var data = GameSessionInfo.Instance?.CurrentGameData;
        return CustomUtils.GetSHA1(BackendJson.Serialize(data)) + "_" + _cachedVersion;
    }

    private void OnGameDataUpdated() => UpdateHash().Forget("[LocalGameStateController] UpdateHash");

    private async Task UpdateHash()
    {
        try
        {
            await WaitForVersion();
            // In flight (a game message was just sent): the reply will bring the committed data and its own update.
            // The reply is the own game's even while the view watches another game, so the mode is not asked.
            if (GameSessionInfo.Instance?.CurrentGameData is null) return;
            Store.SetString(GameStringDefines.GameDataHash, GetCurrentGameDataHash());
        }
        catch (Exception e)
        {
            e.LogDetailed(this);
        }
    }

    /// <summary>Clears the journal when it was written for other game data (or another backend version).</summary>
    public async Task CheckGameDataVersion()
    {
        await WaitForVersion();
        var stored = Store.GetString(GameStringDefines.GameDataHash, "");
        var current = GetCurrentGameDataHash();
        Log.Info("[LocalGameStateController] Stored game data hash: " + stored);
        Log.Info("[LocalGameStateController] Current game data hash: " + current);
        if (stored != current)
        {
            Log.Info("[LocalGameStateController] The journal was written for other game data; clearing it");
            ClearLocalSavedData(null);
        }
    }

    /// <summary>Replays the journaled discards and shop actions, one backend call after another.</summary>
    public async Task ReadSavedState()
    {
        await WaitForVersion();
        if (Store.GetString(GameStringDefines.GameDataHash, "") != GetCurrentGameDataHash())
        {
            ClearLocalSavedData(null);
            return;
        }
        try
        {
            await Replay();
        }
        catch (Exception e) when (IsUnreplayable(e))
        {
            Log.Error("[LocalGameStateController] The journal cannot be replayed; clearing it and starting from the committed game: "
                + e.Message);
            ClearActions();
            var session = GameSessionInfo.Instance;
            if (session != null) session.CurrentGameData = await ZibbetGame.LoadGame(session.LocalGameAddress);
            SessionContext?.LocalGameEvents.RaiseRemainingDiscardsChanged(
                session?.CurrentGameData?.discards?.unspent ?? 0, OwnGameMode);
        }
        if (SessionContext != null) SessionContext.CurrentGameData = GameSessionInfo.Instance?.CurrentGameData;
    }

    /// <summary>An error answer or a journal that cannot mean anything; a lost connection is not one of them.</summary>
    internal static bool IsUnreplayable(Exception e) => e switch
    {
        EngineException engine => NetworkRetryService.IsBackendAnswer(engine),
        BackendParseException => true,
        JsonException => true,
        ArgumentOutOfRangeException => true,
        _ => false,
    };

    private async Task Replay()
    {
        var session = GameSessionInfo.Instance ?? throw new InvalidOperationException("[LocalGameStateController] no session information");
        var own = OwnGameMode;

        var discardsText = Store.GetString(GameStringDefines.SavedDiscards, "");
        var discards = discardsText.Length == 0 ? null : JsonSerializer.Deserialize<Discards>(discardsText, BackendJson.Options);
        if (discards?.cards is null)
        {
            Log.Info("Local saved discards are null");
        }
        else
        {
            foreach (var pile in discards.cards)
                session.CurrentGameData = await ZibbetGame.DiscardHand(pile ?? []);
            var unspent = session.CurrentGameData?.discards?.unspent ?? 0;
            SessionContext?.LocalGameEvents.RaiseRemainingDiscardsChanged(unspent, own);
            Log.Info(unspent.ToString(CultureInfo.InvariantCulture));
            Log.Info("<color=green>HAND SUCCESS</color>");
        }

        var shopText = Store.GetString(GameStringDefines.SavedShop, "");
        var shop = shopText.Length == 0
            ? null
            : JsonSerializer.Deserialize<Dictionary<ulong, List<ShopHistoryItem>>>(shopText, BackendJson.Options);
        var rerolls = Store.GetInt(GameStringDefines.SavedRerolls, 0);
        if (rerolls == 0 && shop is null) return;
        shop ??= new Dictionary<ulong, List<ShopHistoryItem>>();
        ExtensionMethods.Log(shop.Keys, "");
        foreach (var (key, items) in shop)
            ExtensionMethods.Log(items.Select(i => $"{i.action}:{i.zibbet?.protoId}"), string.Format(CultureInfo.InvariantCulture, "{0} - ", key));

        for (var i = 0; i <= rerolls; i++)
        {
            if (shop.TryGetValue((ulong)i, out var items))
            {
                foreach (var item in items)
                {
                    var zibbet = item.zibbet ?? throw new JsonException("[LocalGameStateController] a shop action without its zibbet");
                    session.CurrentGameData = item.action switch
                    {
                        ShopHistoryAction.Buy => await ZibbetGame.BuyZibbets([zibbet]),
                        ShopHistoryAction.Sell => await ZibbetGame.SellZibbets([zibbet]),
                        _ => throw new ArgumentOutOfRangeException(nameof(item.action), item.action, "[LocalGameStateController] unknown shop action"),
                    };
                }
            }
            if (i < rerolls) session.CurrentGameData = await ZibbetGame.RerollShop();
        }
        SessionContext?.LocalGameEvents.RaiseZibbetsOrderChanged(
            (session.CurrentGameData?.zibbets_owned ?? []).ToArray(), own);
        Log.Info("<color=green>SHOP SUCCESS</color>");
    }
}
