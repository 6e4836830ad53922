/*
 * Checks what the player sees when the own game cannot be fetched or loaded. Fake backend handlers
 * fail until a flag changes, an ErrorRetryPanel shows the message, and the test presses its button
 * as the player would. Work continues only while the SessionWorld runs frames, so a test waits for
 * a state after a click instead of checking it at once.
 */
using Client.Session.Boot;
using Client.Session.Game;
using Client.Session.Scenes;
using Client.Tests.Session.Doubles;
using Runtime.Core;

namespace Client.Tests.Session.Scenes;

/// <summary>A failing fetch, load or start of the own game shows an error with a retry that works.</summary>
public sealed class StartFailureRetryTests : IDisposable
{
    private readonly SessionWorld _w = new SessionWorld().WithView();

    public void Dispose() => _w.Dispose();

    private static SceneObject Canvas() => new("Canvas");

    [Fact]
    public void Entry_shows_a_failed_fetch_with_a_retry_that_fetches_again()
    {
        var fails = true;
        var game = SessionWorld.Game();
        // The handler reads the flag at each call, so changing it later alters the next answer
        // without replacing the handler.
        _w.Backend["zibbetgame.get_game"] = _ => fails ? (null, "zibbetgame.get_game: the store is closed") : (SessionWorld.Json(game), null);
        var panel = ErrorRetryPanel.Create(Canvas());
        new SceneObject("Entry").AddComponent<GameEntryPoint>(e => e.ErrorPanel = panel);

        _w.RunUntil(() => panel.IsShown);
        Assert.Contains("zibbetgame.get_game: the store is closed", panel.Message, StringComparison.Ordinal);
        // A failed fetch must leave no half-set game behind.
        Assert.Null(_w.Info.CurrentGameData);

        fails = false;
        panel.OnRetryClicked();
        _w.RunUntil(() => _w.Info.CurrentGameData != null);
        Assert.False(panel.IsShown);
        Assert.Equal(game.address, _w.Info.CurrentGameData!.address);
    }

    [Fact]
    public void A_game_lost_to_damaged_data_is_said_in_words_and_its_button_offers_a_new_game()
    {
        var told = false;
        _w.Backend["zibbetgame.get_game"] = _ =>
        {
            // The first call reports the loss, later calls answer with JSON null, meaning there is
            // no game. This leads the retry to the team selection instead of back to the error.
            if (told) return ("null", null);
            told = true;
            return (null, "saved game lost: its data was damaged, so it was set aside (address 0:00b579cc); a new game can be started");
        };
        var panel = ErrorRetryPanel.Create(Canvas());
        var teams = new SceneObject("Teams");
        // The screen starts inactive, so finding it active later proves that the retry opened it.
        teams.SetActive(false);
        new SceneObject("Entry").AddComponent<GameEntryPoint>(e =>
        {
            e.ErrorPanel = panel;
            e._teamSelectionScreen = teams;
        });

        _w.RunUntil(() => panel.IsShown);
        Assert.Equal(GameEntryPoint.LostGameText, panel.Message);
        Assert.Equal("New game", panel.ButtonText);
        // The panel shows plain words, while the backend's own message goes to the log, and only
        // once.
        Assert.Equal(1, _w.LinesContaining("[GameEntryPoint] The saved game was lost: saved game lost: its data was damaged, so it was set aside (address 0:00b579cc)"));

        panel.OnRetryClicked();
        _w.RunUntil(() => teams.ActiveSelf);
        Assert.False(panel.IsShown);
    }

    [Fact]
    public void Continue_shows_a_failed_load_with_a_retry_that_starts_the_game()
    {
        var fails = true;
        var json = SessionWorld.Json(SessionWorld.Game());
        // The fetch succeeds throughout; only the load fails, so the error comes from the continue
        // step.
        _w.Backend["zibbetgame.get_game"] = _ => (json, null);
        _w.Backend["zibbetgame.load_game"] = _ => fails ? (null, "zibbetgame.load_game: the game is locked") : (json, null);
        var panel = ErrorRetryPanel.Create(Canvas());
        var menu = new SceneObject("Menu").AddComponent<StandInMenu>(m =>
        {
            m.SessionContext = _w.Context;
            m.GameSessionController = _w.Controller;
            m.ErrorPanel = panel;
        });

        _w.Run(menu.OnContinueClicked());
        // The click's task ends normally, as the failure goes to the panel. The menu must not
        // count as started, or the retry might do nothing.
        Assert.True(panel.IsShown);
        Assert.False(menu.HasStartedGame);
        Assert.Equal(0, _w.LinesContaining("Started new block"));

        fails = false;
        panel.OnRetryClicked();
        // One deal of the hand shows that the retry went through to a running game and did not
        // start it twice.
        _w.RunUntil(() => _w.Hand.Deals == 1);
        Assert.True(menu.HasStartedGame);
        Assert.Equal(GameState.WaitingForPlayerInput, _w.Context.State);
    }
}
