using Client.CardTable.Hand;
using Client.GamePanels.Gameplay;
using Client.GamePanels.Menu;
using Client.Presentation.Text;
using Client.Session.Scenes;
using Client.Tests.Scenes;

namespace Client.Tests.GamePanels.Gameplay;

/// <summary>In the game, selecting a card (as the hand's selection does) makes the play button pulse with its label waving along; deselecting stops both.</summary>
public sealed class PlayButtonPulseSceneTests
{
    [Fact]
    public void Selecting_a_hand_card_starts_the_play_buttons_pulse_and_its_labels_wave_and_deselecting_it_stops_them()
    {
        using var app = new SceneFixture();
        app.Until(() => app.SceneName == AppScenes.Home, 900, "the home scene");
        app.Click(app.UntilFound<Runtime.Canvas.UIButton>(120, b => b.SceneObject.Name == "Play"));
        app.Click(app.UntilFound<Runtime.Canvas.UIButton>(300, b => b.SceneObject.Name == "Team none"));
        var menu = app.UntilFound<MenuUI>(600);
        app.Until(() => menu._continueButton!.SceneObject.ActiveInHierarchy, 600, "the menu's continue button");
        app.Click(menu._continueButton!);
        var hand = app.UntilFound<PlayingHandController>(600);
        app.Until(() => hand.HandCards.Count == 8 && hand.HandCards.All(c => c.CanBeSelected), 1800, "a dealt hand that answers clicks");
        var context = app.UntilFound<Client.Session.Game.BlockSessionContext>(60);
        app.Until(() => context.State == Client.Session.Game.GameState.WaitingForPlayerInput, 1200, "the own block waiting for a play");
        var bar = app.UntilFound<GameplayPanelUI>(60);
        var label = bar.playButtonText!.SceneObject.GetComponent<TextAnimatorStatic>();
        Assert.NotNull(label);
        Assert.Equal(TextAnimationStaticType.None, label.animationType);

        var card = hand.HandCards[0];
        var selecting = hand.ManualSelect([card.ID], false, CancellationToken.None);
        app.Until(() => selecting.IsCompleted && bar._produceButtonAnimateScale!.IsPulsing, 120, "the play button's pulse");
        Assert.Equal(TextAnimationStaticType.WaveSingleCharacterPosition, label.animationType);

        card.Deselect();
        app.Until(() => !bar._produceButtonAnimateScale!.IsPulsing, 120, "the pulse's end");
        Assert.Equal(TextAnimationStaticType.None, label.animationType);
    }
}
