using Client.CardTable.Hand;
using Client.GamePanels.Gameplay;
using Client.Presentation.Text;
using Client.Tests.Scenes;
using Runtime.Canvas;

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
        // Each letter hops within the button: the highest hop over two waves stays under half the button's height.
        var buttonHeight = bar._produceButtonAnimateScale!.GetComponent<RectTransform>()!.SizeDelta.Y;
        var highest = 0f;
        for (var frame = 0; frame < 150; frame++)
        {
            app.Step(1);
            foreach (var i in label.Animator!.VisibleCharacterIndices()) highest = Math.Max(highest, label.Animator.GetOffset(i).Y);
        }
        Assert.InRange(highest, 1f, buttonHeight / 2);

        app.Click(card);
        app.Until(() => !bar._produceButtonAnimateScale!.IsPulsing, 60, "the pulse's end");
        Assert.False(card.Selected);
        Assert.Equal(TextAnimationStaticType.None, label.animationType);
    }
}
