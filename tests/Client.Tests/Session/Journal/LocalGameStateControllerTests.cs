/*
 * Checks the journal that keeps a player's uncommitted discards, shop actions and rerolls, and
 * replays them on the committed game after a restart. A stored hash of the committed game and the
 * backend version decides whether a journal still fits. Tests usually store that hash first, write
 * the journal keys straight into the store, then run the version check or the replay and look at
 * the backend calls and the keys that remain. The hash may move only with a committed game; a
 * refused or unreadable journal is cleared, while a lost connection keeps it.
 */
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.Tests.Backend;
using Client.Session.Game;
using Client.Session.Hubs;
using Client.Session.Journal;
using Runtime.Logging;
using Client.Backend.Native;

namespace Client.Tests.Session.Journal;

public sealed class LocalGameStateControllerTests : IDisposable
{
    private readonly SessionWorld _w = new SessionWorld().WithView(journal: true);
    private readonly GameData _committed = SessionWorld.Game(height: 3);

    public LocalGameStateControllerTests()
    {
        _w.Context.Mode = GameSessionController.GameMode.Game;
        // Every game-changing call answers with the committed game (its content is not what these tests look at).
        foreach (var method in new[] { "zibbetgame.discard_hand", "zibbetgame.buy_zibbet", "zibbetgame.sell_zibbet", "zibbetgame.reroll_shop", "zibbetgame.load_game" })
            _w.Backend[method] = _ => (SessionWorld.Json(_committed), null);
        // A clone, so that a test changing the live game leaves the committed one as it was.
        _w.Info.CurrentGameData = SessionWorld.Clone(_committed);
        _w.Info.LocalGameAddress = _committed.address;
    }

    public void Dispose() => _w.Dispose();

    private LocalGameStateController Journal => _w.Journal!;

    /// <summary>
    /// Brings the store to the state after a committed game: the version check runs first because
    /// the hash includes the version, then the message callback triggers the storing, and one frame
    /// lets it happen. Tests that compare hashes rely on this having run.
    /// </summary>
    private void StoreHashOfCommitted()
    {
        _w.Info.CurrentGameData = SessionWorld.Clone(_committed);
        _w.Run(Journal.CheckGameDataVersion());
        _w.Context.LocalGameEvents.RaiseSendMessageCallback(false);
        _w.Frames(1);
    }

    private static ShopHistoryItem Item(ShopHistoryAction action, uint proto) => new() { action = action, zibbet = new Zibbet { protoId = proto } };

    /// <summary>
    /// Writes journal keys directly, bypassing the game. A null argument leaves its key untouched,
    /// but the reroll count is written even when it is 0.
    /// </summary>
    private void Journaled(List<List<Card>>? piles, Dictionary<ulong, List<ShopHistoryItem>>? shop, int rerolls)
    {
        if (piles != null) _w.Store.SetString(GameStringDefines.SavedDiscards, SessionWorld.Json(new Discards { available = 5, unspent = 3, cards = piles }));
        if (shop != null) _w.Store.SetString(GameStringDefines.SavedShop, SessionWorld.Json(shop));
        _w.Store.SetInt(GameStringDefines.SavedRerolls, rerolls);
    }

    /// <summary>
    /// Version queries are left out, because they belong to the hash check and not to the replay.
    /// </summary>
    private string[] ReplayedMethods() =>
        _w.Calls.Select(c => c.Method).Where(m => m != "zibbetgame.get_version").ToArray();

    [Fact]
    public void Replay_runs_discards_then_per_reroll_index_its_shop_items_and_the_reroll()
    {
        StoreHashOfCommitted();
        Journaled(
            [[new Card { uniqueId = "a" }], [new Card { uniqueId = "b" }, new Card { uniqueId = "c" }]],
            new Dictionary<ulong, List<ShopHistoryItem>>
            {
                [0] = [Item(ShopHistoryAction.Buy, 11), Item(ShopHistoryAction.Sell, 12)],
                [2] = [Item(ShopHistoryAction.Buy, 13)],
            },
            rerolls: 2);
        _w.Calls.Clear();
        _w.Run(Journal.ReadSavedState());
        Assert.Equal(
        [
            "zibbetgame.discard_hand", "zibbetgame.discard_hand",
            "zibbetgame.buy_zibbet", "zibbetgame.sell_zibbet", "zibbetgame.reroll_shop", "zibbetgame.reroll_shop",
            "zibbetgame.buy_zibbet",
        ], ReplayedMethods());
        // The second call carries the second pile, so piles keep their order and are not merged
        // into one discard.
        Assert.Contains("\"b\"", _w.Calls[1].Data);
        Assert.True(_w.Logs.Contains("<color=green>HAND SUCCESS</color>"));
        Assert.True(_w.Logs.Contains("<color=green>SHOP SUCCESS</color>"));
        // A successful replay keeps the journal: the actions are still uncommitted, and another
        // restart would need them again.
        Assert.True(_w.Store.HasKey(GameStringDefines.SavedDiscards));
    }

    [Fact]
    public void One_reroll_without_a_shop_entry_replays_exactly_one_reroll()
    {
        StoreHashOfCommitted();
        // Guards the bounds of the replay loop: with a count of 1, indexes 0 and 1 are both
        // without shop items, yet only one reroll may be sent.
        Journaled(null, null, rerolls: 1);
        _w.Calls.Clear();
        _w.Run(Journal.ReadSavedState());
        Assert.Equal(["zibbetgame.reroll_shop"], ReplayedMethods());
        Assert.True(_w.Logs.Contains(LogLevel.Info, "Local saved discards are null"), "no saved discards is the normal case");
    }

    [Fact]
    public void A_journal_of_other_game_data_is_cleared_and_nothing_replayed()
    {
        StoreHashOfCommitted();
        Journaled([[new Card { uniqueId = "a" }]], null, rerolls: 1);
        // Height 9 instead of 3 gives another hash than the stored one, so the check clears the
        // journal.
        _w.Info.CurrentGameData = SessionWorld.Game(height: 9);
        _w.Run(Journal.CheckGameDataVersion());
        Assert.False(_w.Store.HasKey(GameStringDefines.SavedDiscards));
        Assert.False(_w.Store.HasKey(GameStringDefines.SavedRerolls));
    }

    [Fact]
    public void After_a_game_message_reply_the_hash_follows_the_new_committed_game()
    {
        StoreHashOfCommitted();
        var next = SessionWorld.Game(height: 4);
        _w.Info.CurrentGameData = next;
        // The reply is announced on the static hub after the current game has been replaced, and a
        // frame passes before the journal is written. If the hash stayed at height 3, the check
        // below would clear this journal.
        GameEvents.RaiseSendMessageCallback();
        _w.Frames(1);
        Journaled([[new Card { uniqueId = "a" }]], null, rerolls: 0);
        // A restart in the next block: the loaded game is the reply's game, and its journal replays.
        _w.Info.CurrentGameData = SessionWorld.Clone(next);
        _w.Run(Journal.CheckGameDataVersion());
        Assert.True(_w.Store.HasKey(GameStringDefines.SavedDiscards));
    }

    [Fact]
    public void The_end_of_spectating_does_not_hash_the_uncommitted_live_game()
    {
        StoreHashOfCommitted();
        var stored = _w.Store.GetString(GameStringDefines.GameDataHash);
        // A discard made in the block changed the live game; then the player watched another game and came back,
        // and the view announced its restored data on the block bus.
        var live = SessionWorld.Clone(_committed);
        // Changes only the clone. Hashing this live state would make the stored hash differ from
        // the committed game that a restart loads, and a valid journal would be lost.
        live.discards!.unspent = 4;
        _w.Info.CurrentGameData = live;
        Journaled([[new Card { uniqueId = "a" }]], null, rerolls: 0);
        _w.Context.ScrollEvents.RaiseGameDataUpdated();
        // Frames are run so that a hash written with a delay would also be caught.
        _w.Frames(2);
        Assert.Equal(stored, _w.Store.GetString(GameStringDefines.GameDataHash));

        // A restart loads the committed game, which the journal still matches.
        _w.Info.CurrentGameData = SessionWorld.Clone(_committed);
        _w.Run(Journal.CheckGameDataVersion());
        Assert.True(_w.Store.HasKey(GameStringDefines.SavedDiscards));
    }

    [Fact]
    public void A_reply_that_arrives_while_the_view_spectates_still_moves_the_hash()
    {
        StoreHashOfCommitted();
        // Spectator mode must not hold back the hash, since the reply still belongs to a newly
        // committed game.
        _w.Context.Mode = GameSessionController.GameMode.Spectator;
        var next = SessionWorld.Game(height: 4);
        _w.Info.CurrentGameData = next;
        GameEvents.RaiseSendMessageCallback();
        _w.Frames(1);
        Assert.Equal(Journal.GetCurrentGameDataHash(), _w.Store.GetString(GameStringDefines.GameDataHash));
    }

    [Fact]
    public void A_loaded_game_does_not_rewrite_the_hash_before_the_start_check()
    {
        StoreHashOfCommitted();
        var stored = _w.Store.GetString(GameStringDefines.GameDataHash);
        // Loading through the backend and then replacing the current game must both leave the hash
        // alone. Otherwise the start check would compare the loaded game with itself and never
        // find a stale journal.
        _w.Run(ZibbetGame.LoadGame(_committed.address));
        _w.Info.CurrentGameData = SessionWorld.Game(height: 8);
        _w.Frames(2);
        Assert.Equal(stored, _w.Store.GetString(GameStringDefines.GameDataHash));
    }

    /// <summary>
    /// The first row fails while the journal is being parsed, so it needs no backend error. The
    /// second parses well but its discard is refused by the backend.
    /// </summary>
    public static TheoryData<string, string?> Unreplayable => new()
    {
        { "{not json", null },
        { "{\"available\":5,\"unspent\":3,\"cards\":[[{\"unique_id\":\"a\"}]]}", "zibbetgame.discard_hand: the card is not in the hand" },
    };

    [Theory]
    [MemberData(nameof(Unreplayable))]
    public void An_unreplayable_journal_is_cleared_and_the_game_starts_from_the_committed_state(string discards, string? refusal)
    {
        StoreHashOfCommitted();
        _w.Store.SetString(GameStringDefines.SavedDiscards, discards);
        if (refusal != null) _w.Backend["zibbetgame.discard_hand"] = _ => (null, refusal);
        _w.Calls.Clear();
        _w.Run(Journal.ReadSavedState());
        Assert.False(_w.Store.HasKey(GameStringDefines.SavedDiscards));
        // Earlier actions of a replay may already have changed the game, so the committed state is
        // loaded afresh, here with height 3.
        Assert.Contains("zibbetgame.load_game", ReplayedMethods());
        Assert.Equal(_committed.height, _w.Context.CurrentGameData!.height);
    }

    [Fact]
    public void An_unknown_shop_action_clears_the_journal()
    {
        StoreHashOfCommitted();
        // The cast builds an action that is neither Buy nor Sell; it must clear the journal
        // instead of being skipped.
        Journaled(null, new Dictionary<ulong, List<ShopHistoryItem>> { [0] = [Item((ShopHistoryAction)5, 1)] }, rerolls: 0);
        _w.Run(Journal.ReadSavedState());
        Assert.False(_w.Store.HasKey(GameStringDefines.SavedShop));
    }

    [Fact]
    public void With_the_native_library_an_error_answer_clears_the_journal_too()
    {
        // Binds the same fake entry points as a native library, to show that an error answer
        // arriving this way is also treated as a refusal.
        Engine.Bind(FakeEngine.EntryPoints, EngineBindingKind.Native);
        StoreHashOfCommitted();
        Journaled([[new Card { uniqueId = "a" }]], null, rerolls: 0);
        _w.Backend["zibbetgame.discard_hand"] = _ => (null, "zibbetgame.discard_hand: the card is not in the hand");
        var replay = Journal.ReadSavedState();
        _w.RunUntil(() => replay.IsCompleted, maxFrames: 2000);
        Assert.True(replay.IsCompletedSuccessfully);
        Assert.False(_w.Store.HasKey(GameStringDefines.SavedDiscards));
        Assert.Equal(_committed.height, _w.Context.CurrentGameData!.height);
    }

    [Fact]
    public void A_lost_connection_keeps_the_journal_and_fails_the_start()
    {
        StoreHashOfCommitted();
        Journaled([[new Card { uniqueId = "a" }]], null, rerolls: 0);
        // The error text begins with "connection lost", which sets it apart from a refusal. The
        // backend has not judged the actions, so the start fails and the journal stays for another
        // try.
        _w.Backend["zibbetgame.discard_hand"] = _ => (null, "connection lost: no route to the backend");
        var replay = Journal.ReadSavedState();
        _w.RunUntil(() => replay.IsCompleted, maxFrames: 2000);
        Assert.True(replay.IsFaulted);
        Assert.True(_w.Store.HasKey(GameStringDefines.SavedDiscards));
    }

    [Fact]
    public void A_finalized_block_clears_the_actions_unless_the_view_spectates()
    {
        // No hash is needed here, because a finalized block clears the actions without comparing
        // game data.
        Journaled([[new Card { uniqueId = "a" }]], null, rerolls: 1);
        _w.Context.Mode = GameSessionController.GameMode.Spectator;
        // While spectating, the finalized block belongs to the watched game, so the player's own
        // actions must survive it.
        _w.Context.LocalGameEvents.RaiseBlockFinalized(new CalculatedBlock(), false);
        Assert.True(_w.Store.HasKey(GameStringDefines.SavedDiscards));
        _w.Context.Mode = GameSessionController.GameMode.Game;
        _w.Context.LocalGameEvents.RaiseBlockFinalized(new CalculatedBlock(), true);
        Assert.False(_w.Store.HasKey(GameStringDefines.SavedDiscards));
        Assert.False(_w.Store.HasKey(GameStringDefines.SavedRerolls));
    }

    [Fact]
    public void The_hash_covers_the_backend_version()
    {
        _w.Run(Journal.CheckGameDataVersion());
        var hash = Journal.GetCurrentGameDataHash();
        // The form is 40 lowercase hex digits, an underscore and the version, so a new backend
        // version alone is enough to invalidate a journal.
        Assert.Matches("^[0-9a-f]{40}_engine-1$", hash);
    }
}
