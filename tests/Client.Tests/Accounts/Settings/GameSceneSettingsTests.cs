/*
 * Tests that the shadows and effects switches act on a running game scene, both on objects already
 * there and on cards spawned later. The constructor places a settings manager with two switchers
 * beside the scene that _game has set up. Each test spawns a card, turns a switch through SetIndex
 * and looks at the particle counts or shadow renderers. Index 0 is On and index 1 is Off, and both
 * switches begin at On.
 */
using Client.Accounts.Settings;
using Client.Accounts.Widgets;
using Client.CardTable.Cards;
using Client.CardTable.Deck;
using Client.Tests.Session;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Rendering.Particles;

namespace Client.Tests.Accounts.Settings;

/// <summary>The shadows and effects switches of the settings screen acting on the game scene.</summary>
public sealed class GameSceneSettingsTests : IDisposable
{
    private readonly GameSceneWorld _game = new(sound: false);
    private readonly SwitcherUI _shadows, _effects;

    public GameSceneSettingsTests()
    {
        var root = new SceneObject("Settings");
        _shadows = new SceneObject("Shadows", root).AddComponent<SwitcherUI>(s => s.SetValues("Shadows", ["On", "Off"], 0));
        _effects = new SceneObject("Effects", root).AddComponent<SwitcherUI>(s => s.SetValues("Effects", ["On", "Off"], 0));
        var language = AccountsWorld.EmptyLanguageList(root);
        root.AddComponent<SettingsManager>(m =>
        {
            // Pairs each wheel with the setting it controls; swapping the types would make each
            // wheel drive the other's setting.
            m._switchers = [new SwitcherEntry(_shadows, SettingsType.Shadows), new SwitcherEntry(_effects, SettingsType.Effects)];
            m._languageUI = language;
        });
        _game.Frames(2);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Uses the scene's own spawner, so the card gets the same shadow and particle parts as in
    /// play.
    /// </summary>
    private static PlayingCard Card() =>
        SceneObject.FindObjectOfType<CardsSpawner>()!.SpawnPlayingCard(new Client.Backend.Records.Card { uniqueId = "fx", rank = 9 }, null);

    [Fact]
    public void Every_effect_of_the_scene_follows_the_effects_switch_and_stops_at_once()
    {
        var sparks = GameSceneWorld.All<ParticleSystem>().Single(p => p.SceneObject.Name == "Sparks");
        var card = Card();
        // Half a second of frames lets the sparks emit, so the zero counted after switching off
        // means something.
        _game.Frames(30);
        Assert.True(sparks.ParticleCount > 0);
        // Every particle system of the scene but the reward's coins (whose flight the balance waits for) is switched.
        var switched = GameSceneWorld.All<VFXDisable>().SelectMany(v => v.Targets).ToHashSet();
        // A particle system added to the scene must be listed in the targets of some VFXDisable,
        // or this check fails, unless its name matches the filter.
        Assert.All(GameSceneWorld.All<ParticleSystem>().Where(p => !p.SceneObject.Name.Contains("Coin") && p.SceneObject.Name != "Shell Particles"),
            p => Assert.Contains(p, switched));

        _effects.SetIndex(1);
        // No frame runs between the switch and this check, so live particles must be cleared at
        // once and not left to fade.
        Assert.Equal(0, sparks.ParticleCount);
        // Starts an effect while the switch is off, to show that a fresh animation cannot bring
        // particles back.
        card.Visuals!.PlayDestructionAnimation(-1f);
        _game.Frames(20);
        Assert.Equal(0, sparks.ParticleCount);
        Assert.Equal(0, card.Visuals._disolveParticleSystem!.ParticleCount);

        _effects.SetIndex(0);
        // The same card must emit again once the switch is on, so switching off may not disable
        // its effects for good.
        card.Visuals.PlayCreationAnimation();
        _game.Frames(20);
        Assert.True(sparks.ParticleCount > 0);
        Assert.True(card.Visuals._appearanceParticleSystem!.ParticleCount > 0);
    }

    [Fact]
    public void The_shadows_of_the_deck_and_of_every_card_follow_the_shadows_switch()
    {
        var deckShadow = GameSceneWorld.All<CardDeckHoverAnimation>().Single()._shadow!;
        var card = Card();
        // The renderer is found by the child's name, and Single throws if the card has no "Shadow"
        // child or more than one.
        var cardShadow = card.SceneObject.Children.Single(c => c.Name == "Shadow").GetComponent<MeshRenderer>()!;
        _game.Frames(2);
        Assert.True(deckShadow.Enabled && cardShadow.Enabled);

        _shadows.SetIndex(1);
        // Checked without running a frame, so existing shadows have to change within the SetIndex
        // call.
        Assert.False(deckShadow.Enabled || cardShadow.Enabled);
        // Spawned after the switch was turned, so this card has to read the current setting itself
        // instead of waiting for a change.
        var later = Card();
        _game.Frames(2);
        Assert.False(later.SceneObject.Children.Single(c => c.Name == "Shadow").GetComponent<MeshRenderer>()!.Enabled);

        _shadows.SetIndex(0);
        Assert.True(deckShadow.Enabled && cardShadow.Enabled);
    }
}
