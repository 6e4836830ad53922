/*
 * Drives the game module through the host harness: one test signs a guest in, starts a game and
 * renames its player, the other calls without signing in and reads the refusal.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Game;
using LocalEngine.Tests.Host;

namespace LocalEngine.Tests.Integration;

/// <summary>The game module behind the real host: signed-in calls, renames and merges reach the player's game.</summary>
public class GameThroughHostTests
{
    private static EngineHarness NewEngine()
    {
        // The harness and the module receive the same settings instance, so both work from one
        // configuration.
        var settings = new EngineSettings();
        return new EngineHarness(settings, new GameModule(settings));
    }

    [Fact]
    public void Signed_in_guest_starts_a_game_that_carries_its_user_name()
    {
        using var engine = NewEngine();
        engine.SignInGuest();
        var game = (JsonObject)engine.Call("zibbetgame.start_game", new JsonObject { ["zibcoin_address"] = "0:0004" })!;
        Assert.Equal(8, game["hand"]!.AsArray().Count);

        var renamed = engine.Call("zibbetgame.update_game_username", new JsonObject { ["username"] = "Kestrel_7" });
        Assert.Equal("Kestrel_7", renamed?["username"]?.GetValue<string>());
        // A separate read shows that the new name was kept in the game and not just echoed by the
        // rename.
        Assert.Equal("Kestrel_7", engine.Call("zibbetgame.get_game")!["username"]!.GetValue<string>());
    }

    [Fact]
    public void Game_methods_refuse_a_signed_out_caller()
    {
        using var engine = NewEngine();
        Assert.Contains("not signed in", engine.Error("zibbetgame.start_game", new JsonObject { ["zibcoin_address"] = "0:0004" }));
    }
}
