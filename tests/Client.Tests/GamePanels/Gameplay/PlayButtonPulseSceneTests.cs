using Client.CardTable.Hand;
using Client.GamePanels.Gameplay;
using Client.Presentation.Text;
using Client.Tests.Scenes;

namespace Client.Tests.GamePanels.Gameplay;

/// <summary>In the game, selecting a card (as the hand's selection does) makes the play button pulse with its label waving along; deselecting stops both.</summary>
public sealed class PlayButtonPulseSceneTests
{
    [Fact]
    public void Selecting_a_hand_card_starts_the_play_buttons_pulse_and_its_labels_wave_and_deselecting_it_stops_them()
    {
        using var app = new SceneFixture();
        app.EnterTheGame();
        var hand = app.Find<PlayingHandController>()!;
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
