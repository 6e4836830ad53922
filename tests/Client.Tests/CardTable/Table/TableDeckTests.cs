/*
 * Drives the pointer and the desks control in a running game scene, then reads the deck's
 * materials, rotation and sounds back. The fixture builds the scene once for the class, while each
 * test gets a new instance that takes the scene from it. State therefore carries over between
 * tests: the first ends with the pointer off the deck, the second with the desk info button shown.
 */
using System.Numerics;
using Client.CardTable.Deck;
using Client.CardTable.Table;
using Client.GamePanels.Desks;
using Client.Sound.Effects;
using Client.Tests.Session;
using Runtime.Core;

namespace Client.Tests.CardTable.Table;

/// <summary>The deck of the game scene's table under the real pointer.</summary>
public sealed class TableDeckTests : IClassFixture<TableDeckTests.Scene>
{
    /// <summary>One game scene with its effect player for both cases.</summary>
    public sealed class Scene : IDisposable
    {
        public GameSceneWorld Game { get; } = new();

        public void Dispose() => Game.Dispose();
    }

    private readonly GameSceneWorld _game;

    public TableDeckTests(Scene scene) => _game = scene.Game;

    [Fact]
    public void The_pointer_over_the_deck_lifts_its_loose_cards_with_the_hover_sound_and_leaving_it_rests_with_the_unhover_sound()
    {
        var deck = GameSceneWorld.All<CardDeckHoverAnimation>().Single();
        var played = new List<string>();
        // The handler sits on the shared player instance, so the subscription is disposed with the
        // test; otherwise it would outlive it.
        using var heard = Subscription.Of<Action<string>>(played.Add, h => SFXPlayer.Instance!.GroupPlayed += h, h => SFXPlayer.Instance!.GroupPlayed -= h);
        _game.HideMenu();
        // The pointer starts beside the deck, so that the next move is an entry and raises the
        // hover exactly once.
        _game.PointAt(new Vector3(-3f, 0.5f, 0f));

        _game.PointAt(deck.Transform.Position);
        _game.Frames(40);
        Assert.Equal(["deckHover"], played);
        Assert.Equal(deck._cardLightness, deck.Material!.GetFloat(CardDeckHoverAnimation.CardLightness), 3);
        Assert.Equal(deck._rotation, deck._cardUp1!.Transform.LocalEulerAngles.X, 1);
        Assert.Equal(TableDeck.ShadowHovered, deck._shadow!.Material!.GetColor(CardDeckHoverAnimation.ShadowColor));

        _game.PointAt(new Vector3(-3f, 0.5f, 0f));
        _game.Frames(40);
        Assert.Equal(["deckHover", "deckUnhover"], played);
        Assert.Equal(deck._cardDefaultLightness, deck.Material.GetFloat(CardDeckHoverAnimation.CardLightness), 3);
        Assert.Equal(0f, deck._cardUp1.Transform.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void The_desks_grey_the_decks_own_material_while_the_desk_is_closed()
    {
        var deck = GameSceneWorld.All<CardDeckHoverAnimation>().Single();
        var desks = GameSceneWorld.All<DesksControl>().Single();
        Assert.Same(deck, desks._cardDeckMeshAnimation);
        // The deck and its base renderer share one material object, so the saturation read below
        // is the one the base is drawn with.
        Assert.Same(deck.Material, deck._base!.Material);

        desks.SetShowDeskInfoButton(false);
        // The saturation is compared only after 60 frames, once it has reached 0 or 1.
        _game.Frames(60);
        Assert.Equal(0f, deck.Material!.GetFloat(Client.CardTable.Data.CardsTextureStorage.Saturation), 3);
        desks.SetShowDeskInfoButton(true);
        _game.Frames(60);
        Assert.Equal(1f, deck.Material.GetFloat(Client.CardTable.Data.CardsTextureStorage.Saturation), 3);
    }
}
