/*
 * Runs the whole app with autoplay and judges it by its log lines and its preferences file. Each
 * test builds a SceneFixture, steps it with Until to a condition within a frame budget, and then
 * checks which lines were logged and, where it matters, in what order. The journal test runs three
 * fixtures one after another on the same data folder, so each run finds what the one before it
 * left.
 */
using System.Text.Json.Nodes;
using Client.Tests.Scenes;

namespace Client.Tests.Session;

/// <summary>
/// The app with its stand-ins playing by themselves (autoplay), in-process on the fixed step: the scene flow to the
/// game, several blocks through every state, and the journal across an abandoned run and a restart on its data.
/// </summary>
[Trait("Lane", "2")]
public sealed class GameFlowSceneTests
{
    /// <summary>
    /// One full block in the order the states must follow. The last step leads back to
    /// BlockStarting, so counting that line counts finished blocks.
    /// </summary>
    private static readonly string[] BlockCycle =
    [
        "Game state changed from BlockStarting to WaitingForPlayerInput",
        "Game state changed from WaitingForPlayerInput to PlayingHand",
        "Game state changed from PlayingHand to ShowingBlockResult",
        "Game state changed from ShowingBlockResult to ShowingBlockExit",
        "Game state changed from ShowingBlockExit to BlockStarting",
    ];

    /// <summary>Generous: an autoplayed block takes a few hundred frames; every wait ends as soon as its condition holds.</summary>
    private const int BlockFrames = 6000;

    [Fact]
    public void The_app_goes_from_loading_to_the_game_and_runs_several_blocks()
    {
        using var app = new SceneFixture(new SceneRunOptions { Autoplay = true });
        app.Until(() => app.LinesContaining(BlockCycle[^1]) >= 3, 3 * BlockFrames, "three played blocks");

        // A copy, so the indexes found below keep their meaning.
        var lines = app.Logs.Lines.ToList();
        // Gives the index of the first line at or after the start index that contains the text,
        // and fails with the log's tail if there is none. Passing one result as the next start
        // turns single searches into a check of order.
        int At(string text, int from = 0)
        {
            var i = lines.FindIndex(from, l => l.Contains(text, StringComparison.Ordinal));
            Assert.True(i >= 0, $"missing \"{text}\" after line {from}. Last lines:\n" + app.Tail(200));
            return i;
        }
        var loading = At("Started scene loading with build index 0");
        var bootstrap = At("[LoadingScenePass] Opening Bootstrap", loading);
        // Read from the inside out: the sign-in after Bootstrap, then scene 3, then scene 4, each
        // searched from the previous hit.
        var entry = At("Started scene loading with build index 4", At("Started scene loading with build index 3", At("[AuthController] Signed in as Guest", bootstrap)));
        var gameScene = At("Started scene loading with build index 5", entry);
        // From here the search moves one past each hit, so 3 blocks of 5 steps need 15 separate
        // lines in the right order.
        var at = gameScene;
        for (var block = 0; block < 3; block++)
            foreach (var step in BlockCycle)
                at = At(step, at) + 1;
    }

    [Fact]
    public void A_block_left_mid_play_is_replayed_after_a_restart_and_a_changed_hash_discards_the_journal()
    {
        var data = Smoke.RepoPaths.FreshScratch("journal-scene-data");
        bool shopped;
        // The autoplayer finishes block 1 and stops inside block 2; leaving the using block then
        // ends the run with that block half played.
        using (var first = new SceneFixture(new SceneRunOptions { Autoplay = true, HoldAtBlock = 2, DataFolder = data }))
        {
            first.Until(() => first.LinesContaining("AutoPlayer] Holding in block 2") == 1, 3 * BlockFrames, "the first run's hold in block 2");
            Assert.True(first.LinesContaining("AutoPlayer] Discarded 2 cards") > 0, "No discard before the hold. Last lines:\n" + first.Tail(200));
            // Autoplay may or may not have used the shop before the hold, so it is noted here and
            // the restart is held to a restored shop only if it did.
            shopped = first.LinesContaining("AutoPlayer] Bought zibbet") > 0 || first.LinesContaining("AutoPlayer] Rerolled the shop") > 0;
        } // left mid-block

        var prefs = Path.Combine(data, "preferences.json");
        Assert.Contains("saved_discards", File.ReadAllText(prefs));

        // The hold counts the blocks of its own run: the block left open as the first run's second
        // is this run's first.
        using (var second = new SceneFixture(new SceneRunOptions { Autoplay = true, HoldAtBlock = 1, DataFolder = data }))
        {
            second.Until(() => second.LinesContaining("AutoPlayer] Holding in block 1") == 1, 3 * BlockFrames, "the restart's hold in block 1");
            Assert.True(second.LinesContaining("<color=green>HAND SUCCESS</color>") > 0, "The hand was not restored. Last lines:\n" + second.Tail(200));
            if (shopped) Assert.True(second.LinesContaining("<color=green>SHOP SUCCESS</color>") > 0, "The shop was not restored. Last lines:\n" + second.Tail(200));
            Assert.Equal(0, second.LinesContaining("The journal was written for other game data"));
        }

        var store = JsonNode.Parse(File.ReadAllText(prefs))!.AsObject();
        // Only the stored hash is changed and the other entries are written back as they were, so
        // the mismatch alone must make the app discard the journal.
        store["game_data_hash"] = "0000000000000000000000000000000000000000_other";
        File.WriteAllText(prefs, store.ToJsonString());
        using var third = new SceneFixture(new SceneRunOptions { Autoplay = true, DataFolder = data });
        third.Until(() => third.LinesContaining("Started new block") >= 1, BlockFrames, "a new block after the restart");
        Assert.True(third.LinesContaining("The journal was written for other game data; clearing it") > 0, "The journal was kept. Last lines:\n" + third.Tail(200));
        // No restored hand may be logged: the journal has to be cleared before anything is
        // replayed from it.
        Assert.Equal(0, third.LinesContaining("HAND SUCCESS"));
    }

    [Fact]
    public void The_game_plays_twenty_whole_blocks_by_itself_without_an_error_line()
    {
        using var app = new SceneFixture(new SceneRunOptions { Autoplay = true });
        // The line for block 21 shows that twenty blocks are behind it; the budget is 21 * 6000 =
        // 126000 frames.
        app.Until(() => app.LinesContaining("[TableAutoPlayer] Block 21 ") >= 1, 21 * BlockFrames, "twenty whole blocks", every: 60);

        // Every block was claimed with its receipt's button.
        Assert.True(app.LinesContaining("[FinalTextUI] Printed block ") >= 20, "Fewer than twenty receipts. Last lines:\n" + app.Tail(200));
        // Compares the messages and not a count, so a failure prints the error texts.
        Assert.Empty(app.Logs.Entries.Where(e => e.Level == Runtime.Logging.LogLevel.Error).Select(e => e.Message));
    }
}
