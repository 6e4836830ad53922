using Client.CardTable.Hand;
using Client.GamePanels.Gameplay;
using Client.Presentation.Text;
using Client.Tests.Scenes;

namespace Client.Tests.GamePanels.Gameplay;

/// <summary>In the game, clicking a card of the hand makes the play button pulse with its label waving along; deselecting stops both.</summary>
public sealed class PlayButtonPulseSceneTests
{
    [Fact]
    public void Clicking_a_hand_card_starts_the_play_buttons_pulse_and_its_labels_wave_and_clicking_it_again_stops_them()
    {
        using var app = new SceneFixture();
        app.EnterTheGame();
        var hand = app.Find<PlayingHandController>()!;
        var bar = app.UntilFound<GameplayPanelUI>(60);
        var label = bar.playButtonText!.SceneObject.GetComponent<TextAnimatorStatic>();
        Assert.NotNull(label);
        Assert.Equal(TextAnimationStaticType.None, label.animationType);

        var card = hand.HandCards[0];
        app.Click(card);
        app.Until(() => bar._produceButtonAnimateScale!.IsPulsing, 60, "the play button's pulse");
        Assert.True(card.Selected);
        Assert.Equal(TextAnimationStaticType.WaveSingleCharacterPosition, label.animationType);

        app.Click(card);
        app.Until(() => !bar._produceButtonAnimateScale!.IsPulsing, 60, "the pulse's end");
        Assert.False(card.Selected);
        Assert.Equal(TextAnimationStaticType.None, label.animationType);
    }
}
