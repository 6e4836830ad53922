using System.Numerics;
using Client.CardTable.Cards;
using Client.CardTable.Deck;
using Client.CardTable.Hand;
using Client.CardTable.Templates;
using Client.CardTable.Visuals;
using Client.GamePanels.Gameplay;
using Client.Tests.Scenes;
using Runtime.Canvas;
using Runtime.Geometry;
using Runtime.Physics;
using Runtime.Platform;
using Runtime.Rendering;

namespace Client.Tests.CardTable.Table;

/// <summary>
/// The hand as the game lays it out in its 405×720 window: every corner index in sight of the player, nothing
/// behind the gameplay bar, a raised card inside the window and clear of the deck, and the tooltip of a card that is
/// deselected closed again.
/// </summary>
public sealed class HandLayoutSceneTests
{
    // The rank and suit index in a card's upper left corner, in the card's own units from its centre.
    private static readonly Vector2 IndexCorner = new(-CardTemplates.Width / 2f + 0.09f, CardTemplates.Height / 2f - 0.1f);

    private static Vector2 Gui(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, Screen.Height - p.Y);
    }

    private static Vector2[] Corners(Camera camera, CardBase card)
    {
        var mesh = card.AnimationVisuals!.meshTransform!;
        float w = CardTemplates.Width / 2f, h = CardTemplates.Height / 2f;
        return [.. new[] { new Vector3(-w, -h, 0f), new Vector3(w, -h, 0f), new Vector3(w, h, 0f), new Vector3(-w, h, 0f) }
            .Select(c => Gui(camera, mesh.TransformPoint(c)))];
    }

    private static Rect Bounds(IEnumerable<Vector2> points)
    {
        var list = points.ToList();
        float x0 = list.Min(p => p.X), y0 = list.Min(p => p.Y);
        return new Rect(x0, y0, list.Max(p => p.X) - x0, list.Max(p => p.Y) - y0);
    }

    private static void AssertLegible(SceneFixture app, PlayingHandController hand, string when)
    {
        var camera = Camera.Main!;
        var cards = hand.HandCards;
        var barTop = app.UntilFound<GameplayPanelUI>(60).openSessionInfoButton!.GetComponent<RectTransform>()!.ScaledGuiRect.Y;
        for (var i = 0; i < cards.Count; i++)
        {
            var box = Bounds(Corners(camera, cards[i]));
            Assert.True(box.YMax < barTop, $"{when}: card {i} reaches {box.YMax} under the bar's top {barTop}");
            Assert.True(box.X >= 0f && box.XMax <= Screen.Width, $"{when}: card {i} leaves the window: {box}");
            Assert.Equal(i + 1f, cards[i].Visuals!.Material!.GetFloat(CardVisuals.DrawOrderStr));
            if (i == cards.Count - 1) continue;
            // The card drawn over this one is its right neighbour: the index must lie left of it.
            var index = Gui(camera, cards[i].AnimationVisuals!.meshTransform!.TransformPoint(new Vector3(IndexCorner, 0f)));
            var next = Bounds(Corners(camera, cards[i + 1]));
            Assert.True(index.X < next.X, $"{when}: the index of card {i} at {index} lies under card {i + 1} ({next})");
        }
    }

    [Fact]
    public void Every_index_shows_above_the_bar_and_a_raised_card_stays_in_the_window_clear_of_the_deck_through_a_whole_selection()
    {
        using var app = new SceneFixture();
        app.EnterTheGame();
        var hand = app.Find<PlayingHandController>()!;
        app.Step(30);
        AssertLegible(app, hand, "dealt");
        // The sway keeps the order: some frames later nothing has changed places.
        app.Step(97);
        AssertLegible(app, hand, "swaying");

        var deckCollider = app.Find<CardDeckHoverAnimation>()!.SceneObject.GetComponent<BoxCollider>()!;
        var deckTransform = deckCollider.Transform;
        var half = deckCollider.Size / 2f;
        var deck = Bounds(new[] { new Vector3(-half.X, -half.Y, 0f), new Vector3(half.X, half.Y, 0f) }
            .Select(c => Gui(Camera.Main!, deckTransform.TransformPoint(deckCollider.Center + c))));
        foreach (var card in hand.HandCards.Take(5))
        {
            app.Click(card);
            Assert.True(card.Selected);
            // Raised and still under the pointer (grown by the hover): inside the window, apart from the deck.
            var raised = Bounds(Corners(Camera.Main!, card));
            Assert.True(raised is { X: >= 0f, Y: >= 0f } && raised.XMax <= Screen.Width, $"a raised card leaves the window: {raised}");
            var apart = raised.X >= deck.XMax || raised.XMax <= deck.X || raised.Y >= deck.YMax || raised.YMax <= deck.Y;
            Assert.True(apart, $"a raised card {raised} meets the deck {deck}");
        }
        app.MoveTo(new Vector2(200f, 300f), 20);
        AssertLegible(app, hand, "five selected");
    }

    [Fact]
    public void A_selected_cards_tooltip_closes_when_the_card_is_deselected()
    {
        using var app = new SceneFixture();
        app.EnterTheGame();
        var hand = app.Find<PlayingHandController>()!;
        var card = hand.HandCards[2];
        var tooltip = card.SceneObject.GetComponent<Client.Presentation.Scores.PoolInfoStorage>()!;

        app.Click(card);
        app.Until(() => card.Selected && tooltip.currentTooltip != null, 60, "the selected card's tooltip");
        app.Click(card);
        app.Until(() => !card.Selected, 60, "the deselection");
        app.Step(5);
        Assert.Null(tooltip.currentTooltip);

        // The next tap selects it and opens the tooltip again.
        app.Click(card);
        app.Until(() => card.Selected && tooltip.currentTooltip != null, 60, "the tooltip of the card selected again");
    }
}
