/*
 * Plays one complete start through SceneFixture, from the home scene by way of the team choice and
 * the menu to a dealt hand, then compares the cards on screen with the engine's record. Each click
 * follows a bounded wait or a fixed number of frames, so the steps depend on their order.
 * SessionFacts asks the engine directly, which keeps the expected hand independent of the widgets
 * under test.
 */
using Client.Backend.Records;
using Client.CardTable.Hand;
using Client.Content.Teams;
using Client.Presentation.Widgets;
using Client.Tests.Content;
using Runtime.UIDocuments;
using Client.GamePanels.Menu;
using Client.Session.Game;
using Client.Session.Scenes;
using Runtime.Canvas;

namespace Client.Tests.Scenes;

/// <summary>The scene fixture plays the normal start as a player does: clicks through home, the team choice and the
/// in-game menu into a dealt hand.</summary>
public sealed class SceneFixtureTests
{
    [Fact]
    public void A_player_clicks_from_home_through_the_team_choice_and_the_menu_to_a_dealt_hand()
    {
        using var app = new SceneFixture();
        app.Until(() => app.SceneName == AppScenes.Home, 900, "the home scene");
        var play = app.UntilFound<UIButton>(120, b => b.SceneObject.Name == "Play");
        app.Click(play);

        app.Until(() => app.SceneName == AppScenes.Entry, 300, "the entry scene");
        var teams = app.UntilFound<SelectTeamController>(300);
        // No game may exist before the choice, so the one read at the end must come from these
        // clicks.
        Assert.Null(SessionFacts.OwnGame(app));
        app.Step(70);
        app.Click(teams.BackButton!);
        app.Step(30);
        app.Click(teams.PickModal!.Q<CustomButton>("ButtonConfirm")!.innerButton);
        app.Step(30);
        app.Click(teams.ConfirmModal!.Q<CustomButton>("ButtonConfirm")!.innerButton);

        app.Until(() => app.SceneName == AppScenes.Game, 300, "the game scene");
        var menu = app.UntilFound<MenuUI>(300);
        // Finding the menu is not enough: its button must also be active in the hierarchy before
        // the click.
        app.Until(() => menu._continueButton!.SceneObject.ActiveInHierarchy, 600, "the menu's continue button");
        app.Click(menu._continueButton!);
        var hand = app.UntilFound<PlayingHandController>(600);
        app.Until(() => hand.HandCards.Count == 8, 1800, "a dealt hand of eight cards");
        var own = SessionFacts.OwnGame(app);
        Assert.NotNull(own);
        // Both id lists are sorted, so this checks which cards are held, not their order on
        // screen.
        Assert.Equal(own.hand!.Select(c => c.uniqueId).Order(), hand.HandCards.Select(c => c.ID).Order());
        Assert.Contains(typeof(SelectTeamController), app.AddedTypes);
    }
}

/// <summary>What the engine holds for the run's player, read with the engine's own calls.</summary>
internal static class SessionFacts
{
    /// <summary>
    /// Gives null when the engine answers with an error or without data, which the test takes as
    /// "no game".
    /// </summary>
    public static GameData? OwnGame(SceneFixture app)
    {
        var envelope = Client.Backend.Native.EngineKit.ReadEnvelope(app.Engine.Call("zibbetgame.get_game", "{}"), "get_game");
        return envelope.error != null || envelope.data is null ? null
            : Client.Backend.Methods.BackendJson.Parse<GameData>(Client.Backend.Native.EngineKit.DataText(envelope), "get_game");
    }
}
