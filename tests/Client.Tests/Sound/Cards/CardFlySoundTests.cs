/*
 * Checks when moving or hovered cards and zibbets raise their Played event, and with which clip,
 * volume and pitch. The tests that need motion or rest run frames of a SoundWorld, change a
 * transform between them, and read the calls collected in _played. The constructor initialises
 * both sound managers from synthesized tables before a test makes its objects, and Dispose removes
 * them again. At 60 frames a second, the frame counts stand for the rest and cooldown times under
 * test.
 */
using System.Numerics;
using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.CardTable.Templates;
using Client.Sound.Cards;
using Runtime.Audio;
using Runtime.Core;

namespace Client.Tests.Sound.Cards;

public sealed class CardFlySoundTests : IDisposable
{
    private readonly SoundWorld _world = new(keepOutput: false);
    private readonly List<(AudioClip Clip, float Volume, float Pitch)> _played = [];
    private readonly CardSoundStorage _storage = CardSoundStorage.Synthesized();

    public CardFlySoundTests()
    {
        // The manager gets its table through a delegate. Handing it _storage ties the card sounds
        // to this test's own synthesized table.
        CardSoundsManager.Initialize(() => _storage);
        ZibbetSoundsManager.Initialize(ZibbetSoundStorage.Synthesized);
        _world.Frames(1);
    }

    public void Dispose()
    {
        // The managers are reached through a static Instance, so one left alive could serve the
        // next test. The frame after the destroy calls has to run before the world that drives it
        // is disposed.
        foreach (var m in SceneObject.FindObjectsOfType<CardSoundsManager>(includeInactive: true)) SceneObject.Destroy(m.SceneObject);
        foreach (var m in SceneObject.FindObjectsOfType<ZibbetSoundsManager>(includeInactive: true)) SceneObject.Destroy(m.SceneObject);
        _world.Frames(1);
        _world.Dispose();
    }

    private CardFlySound Card(int suit, int rank)
    {
        var card = new SceneObject("Card").AddComponent<CardFlySound>(c =>
        {
            c.Suit = suit;
            c.Rank = rank;
        });
        // The handler is attached before a frame has run with the card, so a sound raised by the
        // frame updates can't be missed.
        card.Played += (clip, volume, pitch) => _played.Add((clip, volume, pitch));
        return card;
    }

    [Fact]
    public void A_card_whooshes_each_flight_and_clicks_only_on_its_first_landing()
    {
        var card = Card(0, 5);
        // Each round moves the card for five frames and then holds it still for three. The pause
        // ends the flight, so the second round counts as a new one: two whooshes, but a click from
        // the first landing alone.
        for (int flight = 0; flight < 2; flight++)
        {
            for (int i = 0; i < 5; i++)
            {
                card.Transform.Position += new Vector3(0.1f, 0, 0);
                _world.Frames(1);
            }
            _world.Frames(3);
        }
        var names = _played.Select(p => p.Clip.Name).ToList();
        Assert.Equal(2, names.Count(n => n == "whoosh"));
        Assert.Single(names, "click");
    }

    [Fact]
    public void Hover_needs_a_fifth_of_a_second_of_rest_and_then_half_a_second_between_sounds()
    {
        var card = Card(1, 12);
        _world.Frames(6); // 0.1 s of rest
        card.OnPointerEnter();
        Assert.DoesNotContain(_played, p => p.Clip.Name == "hearts_12");
        // Six frames and thirty more make 0.6 s of rest, past the fifth of a second, so this hover
        // sounds where the one at 0.1 s did not.
        _world.Frames(30);
        card.OnPointerEnter();
        var hover = Assert.Single(_played, p => p.Clip.Name == "hearts_12");
        Assert.Equal(0.64f, hover.Volume, 4);
        Assert.Equal(1f, hover.Pitch);
        // Twenty frames are a third of a second, inside the half-second gap, so the count of hover
        // sounds must stay at one.
        _world.Frames(20);
        card.OnPointerEnter();
        Assert.Single(_played, p => p.Clip.Name == "hearts_12");
    }

    /// <summary>
    /// The id arrives as text. 37 finds slot_17, while a number beyond the table, a negative one
    /// and plain letters all fall back to the default hover clip.
    /// </summary>
    [Theory]
    [InlineData("37", "slot_17")]
    [InlineData("200", "hover")]
    [InlineData("-1", "hover")]
    [InlineData("abc", "hover")]
    public void Zibbet_hover_sounds_are_keyed_by_number(string id, string clip)
        => Assert.Equal(clip, ZibbetSoundStorage.Synthesized().GetZibbetSound(id).clip!.Name);

    [Fact]
    public void A_zibbet_card_hovers_with_its_numbers_sound_once_it_has_rested()
    {
        var zibbet = new SceneObject("Zibbet").AddComponent<ZibbetFlySound>(z => z.ZibbetId = "37");
        zibbet.Played += (clip, volume, pitch) => _played.Add((clip, volume, pitch));
        _world.Frames(1);
        // One jump in a single frame is enough for a flight. The forty frames after it cover both
        // the landing, heard as the click, and the rest that a hover needs.
        zibbet.Transform.Position += new Vector3(1f, 0, 0);
        _world.Frames(40);
        zibbet.OnPointerEnter();
        var hover = _played.Last();
        Assert.Equal("slot_17", hover.Clip.Name);
        Assert.InRange(hover.Pitch, 0.8f, 1.2f);
        Assert.Contains(_played, p => p.Clip.Name == "click");
    }

    [Fact]
    public void A_zibbet_riding_with_its_block_is_not_flying()
    {
        var block = new SceneObject("Block");
        var zibbet = new SceneObject("Zibbet").AddComponent<ZibbetFlySound>(z => z.ZibbetId = "37");
        zibbet.Transform.SetParent(block.Transform);
        zibbet.Played += (clip, volume, pitch) => _played.Add((clip, volume, pitch));
        _world.Frames(2);
        // Drops whatever the setup frames sounded, so that the check below concerns the block's
        // movement alone.
        _played.Clear();

        for (int i = 0; i < 5; i++)
        {
            // Moving the parent changes the zibbet's world position but not its local one, and
            // that must stay silent. The later change to LocalPosition is a flight of its own and
            // must whoosh.
            block.Transform.Position += new Vector3(0, 0.3f, 0);
            _world.Frames(1);
        }
        _world.Frames(3);
        Assert.Empty(_played);

        zibbet.Transform.LocalPosition += new Vector3(0.5f, 0, 0);
        _world.Frames(1);
        Assert.Contains(_played, p => p.Clip.Name == "whoosh");
    }

    [Fact]
    public void A_card_without_a_rank_hovers_with_the_default_sound()
    {
        var card = Card(2, 0);
        _world.Frames(40); // rested, and past the cooldown counted from the clock's start
        card.OnPointerEnter();
        Assert.Equal("hover", _played.Last().Clip.Name);
    }

    [Fact]
    public void A_zibbet_cards_own_fallback_sounds_at_a_steady_volume_when_the_table_has_no_hover_clip()
    {
        // With no hover clip in the table, the lookup has nothing to give and the component's own
        // fallbackHoverSound is used.
        ZibbetSoundsManager.Instance!.ZibbetSoundStorage!._defaultHoverSound.clip = null;
        var fallback = SoundWorld.Constant("own", 0.1f, 480);
        var zibbet = new SceneObject("Zibbet").AddComponent<ZibbetFlySound>(z =>
        {
            z.ZibbetId = "not a number";
            z.fallbackHoverSound = fallback;
        });
        zibbet.Played += (clip, volume, pitch) => _played.Add((clip, volume, pitch));
        for (int i = 0; i < 6; i++)
        {
            // Forty frames, about 0.67 s, exceed both the rest time and the cooldown, so each of
            // the six hovers is heard.
            _world.Frames(40);
            zibbet.OnPointerEnter();
        }
        var hovers = _played.Where(p => p.Clip == fallback).ToList();
        Assert.Equal(6, hovers.Count);
        // Volume is compared exactly in all six hovers, so a varying volume would fail, whereas
        // pitch may fall anywhere in its range.
        Assert.All(hovers, h => Assert.Equal(0.8f, h.Volume));
        Assert.All(hovers, h => Assert.InRange(h.Pitch, 0.8f, 1.2f));
    }

    [Theory]
    [InlineData(CardSuit.Hearts, 12, "hearts_12")]
    [InlineData(CardSuit.Spades, 2, "spades_2")]
    public void Cards_made_from_the_table_templates_sound_by_the_record_they_show(CardSuit suit, int rank, string hover)
    {
        var card = SceneObject.Instantiate<PlayingCard>(CardTemplates.PlayingCard());
        card.Transform.Position = new Vector3(-2f, -1.5f, 0.2f); // the spawner's spawn point: a placement, not a flight
        card.Init(new Card { uniqueId = "c1", suit = suit, rank = (ushort)rank });
        var sound = card.SceneObject.GetComponent<CardFlySound>()!;
        sound.Played += (clip, volume, pitch) => _played.Add((clip, volume, pitch));
        _world.Frames(5);
        Assert.Empty(_played);

        for (int i = 0; i < 5; i++)
        {
            card.Transform.Position += new Vector3(0.2f, 0, 0);
            _world.Frames(1);
        }
        _world.Frames(40);
        sound.OnPointerEnter();

        // The order matters as well as the names: a whoosh as the flight starts, a click as it
        // lands, then the clip for the suit and rank passed to Init.
        Assert.Equal(["whoosh", "click", hover], _played.Select(p => p.Clip.Name));
        Assert.NotNull(SceneObject.Instantiate<ZibbetCard>(CardTemplates.ZibbetCard()).SceneObject.GetComponent<ZibbetFlySound>());
    }
}
