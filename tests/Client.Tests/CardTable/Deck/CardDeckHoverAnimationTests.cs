/*
 * Exercises the deck's hover effect, which raises two shader values on a material and tilts the
 * two upper cards. Deck() builds four renderers under one object and hands them to the component
 * while it is being added. The tests then start a hover or unhover, step the inherited loop by
 * frames, and read the results back from the material and the card transforms.
 */
using Client.CardTable.Deck;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.Tests.CardTable.Deck;

public sealed class CardDeckHoverAnimationTests : CardTableLoopTest
{
    /// <summary>
    /// Each renderer starts with a Material of its own, so the Same checks pass only if the
    /// component has replaced them with a shared one.
    /// </summary>
    private static MeshRenderer Renderer(string name, SceneObject parent) =>
        new SceneObject(name, parent).AddComponent<MeshRenderer>(r => r.Material = new Material { Name = name });

    private CardDeckHoverAnimation Deck()
    {
        var deck = new SceneObject("Deck");
        var up1 = Renderer("Up1", deck);
        var up2 = Renderer("Up2", deck);
        var bottom = Renderer("Base", deck);
        var shadow = Renderer("Shadow", deck);
        return deck.AddComponent<CardDeckHoverAnimation>(d =>
        {
            d._cardUp1 = up1;
            d._cardUp2 = up2;
            d._base = bottom;
            d._shadow = shadow;
        });
    }

    [Fact]
    public void The_hovered_deck_brightens_and_tilts_and_returns_to_rest_with_one_shared_material()
    {
        var deck = Deck();
        Assert.Same(deck.Material, deck._base!.Material);
        Assert.Same(deck.Material, deck._cardUp2!.Material);

        deck.AnimateHover();
        Loop.RunFrames(8);
        Assert.Equal(1.5f, deck.Material!.GetFloat(CardDeckHoverAnimation.CardLightness), 3);
        Assert.Equal(1f, deck.Material.GetFloat(CardDeckHoverAnimation.LightIntensity), 3);
        Assert.Equal(12f, deck._cardUp1!.Transform.LocalEulerAngles.X, 1);
        Assert.Equal(6f, deck._cardUp2.Transform.LocalEulerAngles.X, 1);

        deck.AnimateUnhover();
        Loop.RunFrames(8);
        Assert.Equal(1f, deck.Material.GetFloat(CardDeckHoverAnimation.CardLightness), 3);
        Assert.Equal(0f, deck.Material.GetFloat(CardDeckHoverAnimation.LightIntensity), 3);
        Assert.Equal(0f, deck._cardUp1.Transform.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void An_unhover_soon_after_a_hover_turns_back_from_where_the_hover_had_got()
    {
        var deck = Deck();
        // Pins the resting lightness, so the range below is measured from a known start.
        deck.Material!.SetFloat(CardDeckHoverAnimation.CardLightness, 1f);
        deck.AnimateHover();
        Loop.RunFrames(2);
        var reached = deck.Material.GetFloat(CardDeckHoverAnimation.CardLightness);
        // A value strictly between 1 and 1.5 proves that the hover is still under way when it is
        // reversed.
        Assert.InRange(reached, 1.0001f, 1.4999f);

        deck.AnimateUnhover();
        Loop.RunFrame();
        var after = deck.Material.GetFloat(CardDeckHoverAnimation.CardLightness);
        // A return that jumped to the full 1.5 first could still be above the reached value after
        // one frame; this bound excludes that.
        Assert.InRange(after, 1f, reached);
    }
}
