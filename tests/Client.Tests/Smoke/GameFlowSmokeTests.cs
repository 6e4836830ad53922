/*
 * Runs the real game process with its autoplayer and judges it by the lines it logs and the files
 * it leaves in its data directory. Each test makes fresh scratch directories, starts the game
 * through the shared start helper, waits for a marker line and only then asserts on the output.
 * The flow test uses one process and checks the order of its lines. The journal test runs three
 * processes one after another on the same data directory, so each must have ended before the next
 * starts or the preferences file is edited.
 */
using System.Text.Json.Nodes;

namespace Client.Tests.Smoke;

/// <summary>
/// The game under the test display with its stand-ins playing by themselves (--autoplay): the scene flow to the
/// game, several blocks through every state, and the journal across a kill and a restart.
/// </summary>
[Trait("Lane", "2")]
public sealed class GameFlowSmokeTests
{
    /// <summary>
    /// In the order the game logs them. The last entry ends in the state the first one leaves, so
    /// the list can be walked again for each block, and counting the last entry counts finished
    /// blocks.
    /// </summary>
    private static readonly string[] BlockCycle =
    [
        "Game state changed from BlockStarting to WaitingForPlayerInput",
        "Game state changed from WaitingForPlayerInput to PlayingHand",
        "Game state changed from PlayingHand to ShowingBlockResult",
        "Game state changed from ShowingBlockResult to ShowingBlockExit",
        "Game state changed from ShowingBlockExit to BlockStarting",
    ];

    private static GameProcess StartGame(string data, string runtime, params string[] extra) =>
        GameProcess.Start(["--autoplay", "--data-dir", data, .. extra], info =>
        {
            // Keeps the desktop entry the game writes inside the scratch data, where the flow test
            // looks for it.
            info.Environment["XDG_DATA_HOME"] = Path.Combine(data, "xdg");
            info.Environment["XDG_RUNTIME_DIR"] = runtime;
        });

    private static string Runtime(string name)
    {
        var path = RepoPaths.FreshScratch(name);
        // Owner-only access (0700) is what the XDG specification asks of a runtime directory; the
        // call throws on Windows, hence the guard.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// Counts matching lines, so a text occurring twice in one line counts once.
    /// </summary>
    private static int Count(GameProcess game, string text) => game.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void The_app_goes_from_loading_to_the_game_and_runs_several_blocks()
    {
        var data = RepoPaths.FreshScratch("flow-data");
        using var game = StartGame(data, Runtime("flow-run"));
        var ran = game.WaitFor(() => Count(game, BlockCycle[^1]) >= 3, GameProcess.Patience);
        Assert.True(ran, "Fewer than three blocks ran. Output:\n" + game.Output);

        // A fixed copy, since the game is still running and the indices below must all refer to
        // one list.
        var lines = game.Lines.ToList();
        // Gives the index of the first match at or after from, itself included, and fails the test
        // when there is none.
        int At(string text, int from = 0)
        {
            var i = lines.FindIndex(from, l => l.Contains(text, StringComparison.Ordinal));
            Assert.True(i >= 0, $"missing \"{text}\" after line {from}. Output:\n" + game.Output);
            return i;
        }
        var loading = At("Started scene loading with build index 0");
        var bootstrap = At("[LoadingScenePass] Opening Bootstrap", loading);
        // Evaluated from the inside out: sign-in, then scene 3, then scene 4, each searched from
        // the one before.
        var entry = At("Started scene loading with build index 4", At("Started scene loading with build index 3", At("[AuthController] Signed in as Guest", bootstrap)));
        var gameScene = At("Started scene loading with build index 5", entry);
        var at = gameScene;
        // Other lines may lie between the steps. The + 1 moves past each match: a step found at 45
        // has the next one searched from 46.
        for (var block = 0; block < 3; block++)
            foreach (var step in BlockCycle)
                at = At(step, at) + 1;
        Assert.True(File.Exists(Path.Combine(data, "xdg", "applications", "zibbetgame-tesmora.zibbetgame.desktop")));
    }

    [Fact]
    public void A_killed_block_is_replayed_after_a_restart_and_a_changed_hash_discards_the_journal()
    {
        var data = RepoPaths.FreshScratch("journal-data");
        var runtime = Runtime("journal-run");
        // Whether the autoplayer used the shop can differ, so the restart is held to a shop replay
        // only if this run bought or rerolled.
        bool shopped;
        using (var first = StartGame(data, runtime, "--hold-at-block", "2"))
        {
            Assert.True(first.WaitFor(() => Count(first, "AutoPlayer] Holding in block 2") == 1, GameProcess.Patience),
                "The first run did not reach its hold. Output:\n" + first.Output);
            Assert.Contains("AutoPlayer] Discarded 2 cards", first.Output);
            shopped = first.Output.Contains("AutoPlayer] Bought zibbet", StringComparison.Ordinal)
                || first.Output.Contains("AutoPlayer] Rerolled the shop", StringComparison.Ordinal);
        } // killed mid-block

        var prefs = Path.Combine(data, "preferences.json");
        Assert.Contains("saved_discards", File.ReadAllText(prefs));

        using (var second = StartGame(data, runtime, "--hold-at-block", "1"))
        {
            Assert.True(second.WaitFor(() => Count(second, "AutoPlayer] Holding in block 1") == 1, GameProcess.Patience),
                "The restart did not reach its hold. Output:\n" + second.Output);
            Assert.Contains("<color=green>HAND SUCCESS</color>", second.Output);
            if (shopped) Assert.Contains("<color=green>SHOP SUCCESS</color>", second.Output);
            Assert.DoesNotContain("The journal was written for other game data", second.Output);
        }

        // Only the hash changes and the rest of the store is written back, so the third run meets
        // the stored data under a foreign hash.
        var store = JsonNode.Parse(File.ReadAllText(prefs))!.AsObject();
        store["game_data_hash"] = "0000000000000000000000000000000000000000_other";
        File.WriteAllText(prefs, store.ToJsonString());
        using var third = StartGame(data, runtime);
        // Waiting for a started block first gives the missing replay line below its meaning.
        Assert.True(third.WaitFor(() => Count(third, "Started new block") >= 1, GameProcess.Patience), "Output:\n" + third.Output);
        Assert.Contains("The journal was written for other game data; clearing it", third.Output);
        Assert.DoesNotContain("HAND SUCCESS", third.Output);
    }
}
