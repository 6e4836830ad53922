/*
 * Drives the whole game scene, starting the observation on ObserveOrchestrator directly and ending
 * it with a click on the bar's exit button. Each switch is awaited on both the context's mode and
 * the switcher's index, 0 for gameplay and 1 for spectator, before the two Opened flags are
 * compared.
 */
using Client.TableView;
using Client.BlockStack.Scroller;
using Client.BlockStack.Spectating;
using Client.GamePanels.Gameplay;
using Client.GamePanels.Spectator;
using Client.Presentation.Widgets;
using Client.Session.Game;
using Client.Tests.Scenes;
using Runtime.Canvas;

namespace Client.Tests.BlockStack.Spectating;

/// <summary>
/// In the game, watching another player's game switches the view's panels from the gameplay bar to the spectator bar,
/// and the bar's exit switches them back.
/// </summary>
public sealed class SpectatorPanelSwitchSceneTests
{
    [Fact]
    public void Watching_a_game_slides_the_spectator_bar_in_for_the_gameplay_bar_and_its_exit_slides_them_back()
    {
        using var app = new SceneFixture(new SceneRunOptions { WorldWarmUpBlocks = 2 });
        var context = app.EnterTheGame();
        var switcher = Assert.IsType<SlidingPanelSwitcher>(GameView.Of(context)?.SlidingPanelSwitcher);
        var gameplay = app.Find<GameplayPanelUI>()!.GetComponent<SlidingPanel>()!;
        // The search includes inactive objects because the bar is still closed here; Single also
        // fails the test if the scene holds two.
        var spectator = app.FindAll<SpectatorPanelUI>(includeInactive: true).Single();
        var spectatorSlide = spectator.GetComponent<SlidingPanel>()!;
        Assert.Equal(0, switcher.CurrentPanelIndex);
        Assert.True(gameplay.Opened);
        Assert.False(spectatorSlide.Opened);

        var scroller = app.Find<SlotsScrollController>()!;
        // Blocks can lack an address, and the own game is in the stack as well; both are skipped
        // so that another player's game is watched.
        var other = scroller.Blocks.Select(b => b.GameAddress).First(a => !string.IsNullOrEmpty(a) && a != context.CurrentGameData?.address);
        app.Find<ObserveOrchestrator>()!.StartLocalSpectation(other!);
        app.Until(() => context.Mode == GameSessionController.GameMode.Spectator && switcher.CurrentPanelIndex == 1, 600, "the switch to the spectator bar");
        Assert.True(spectatorSlide.Opened);
        Assert.False(gameplay.Opened);

        // Gives the bar time to slide in before the click aims at its button.
        app.Step(30);
        app.Click(spectator._exitButton!);
        app.Until(() => context.Mode == GameSessionController.GameMode.Game && switcher.CurrentPanelIndex == 0, 600, "the switch back to the gameplay bar");
        Assert.True(gameplay.Opened);
        Assert.False(spectatorSlide.Opened);
    }
}
