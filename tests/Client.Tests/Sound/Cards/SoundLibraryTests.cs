/*
 * Checks how the two sound libraries look up clips and how their single instances behave. Zibbet
 * clips are found by list position, card clips by suit and rank. The last test fills both
 * libraries from synthesized tables and then tries to add a second of each. Dispose destroys the
 * libraries and runs a frame before the world goes, so that the next test starts without an
 * Instance.
 */
using Client.Sound.Cards;
using Runtime.Audio;
using Runtime.Core;

namespace Client.Tests.Sound.Cards;

public sealed class SoundLibraryTests : IDisposable
{
    private readonly SoundWorld _world = new(keepOutput: false);
    private static readonly AudioClip A = SoundWorld.Constant("a", 0.1f, 10), B = SoundWorld.Constant("b", 0.1f, 10);

    public void Dispose()
    {
        foreach (var l in SceneObject.FindObjectsOfType<ZibbetSoundLibrary>(includeInactive: true)) SceneObject.Destroy(l.SceneObject);
        foreach (var l in SceneObject.FindObjectsOfType<CardValueSoundLibrary>(includeInactive: true)) SceneObject.Destroy(l.SceneObject);
        _world.Frames(1);
        _world.Dispose();
    }

    // Entries: 0 → a, 1 → none, 2 → b.
    [Theory]
    [InlineData(0u, "a")]
    [InlineData(1u, null)]
    [InlineData(2u, "b")]
    [InlineData(3u, null)]
    [InlineData(uint.MaxValue, null)]
    public void A_zibbet_number_finds_the_clip_at_its_place_in_the_list(uint id, string? clip)
    {
        // The ZibbetID values differ from the positions on purpose: id 0 must give the clip of the
        // entry marked 7. An entry without a sound and an id past the end both give null.
        var library = new SceneObject("Library").AddComponent<ZibbetSoundLibrary>(l => l.zibbetSounds =
        [
            new() { ZibbetID = 7, sound = A },
            new() { ZibbetID = 8 },
            new() { ZibbetID = 9, sound = B },
        ]);
        Assert.Equal(clip, library.GetZibbetSound(id)?.Name);
    }

    /// <summary>
    /// Suits run from 0 to 3 and ranks from 2 to 14; one step outside either range gives null, not
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "spades_2")]
    [InlineData(1, 12, "hearts_12")]
    [InlineData(2, 14, "clubs_14")]
    [InlineData(3, 11, "diamonds_11")]
    [InlineData(1, 1, null)]
    [InlineData(1, 15, null)]
    [InlineData(4, 5, null)]
    [InlineData(-1, 5, null)]
    public void A_suit_and_rank_find_the_card_tables_clip(int suit, int rank, string? clip)
    {
        CardValueSoundLibrary.Initialize(CardSoundStorage.Synthesized());
        Assert.Equal(clip, CardValueSoundLibrary.Instance!.GetCardSound(suit, rank)?.Name);
    }

    [Fact]
    public void The_libraries_share_the_tables_clips_and_the_first_of_each_stays()
    {
        var cards = CardSoundStorage.Synthesized();
        var zibbets = ZibbetSoundStorage.Synthesized();
        CardValueSoundLibrary.Initialize(cards);
        ZibbetSoundLibrary.Initialize(zibbets);
        var first = (CardValueSoundLibrary.Instance, ZibbetSoundLibrary.Instance);
        // Ranks start at 2, so rank 12 sits at index 10 of its suit's clips.
        Assert.Same(cards.Hearts.clips[10], first.Item1!.GetCardSound(1, 12));
        Assert.Same(zibbets.groups[1]!.clips[17], first.Item2!.GetZibbetSound(37));

        CardValueSoundLibrary.Initialize(cards);
        // The newcomer is removed by the time the frame has run, which leaves one library in the
        // scene and the first Instance in place.
        new SceneObject("Second").AddComponent<ZibbetSoundLibrary>();
        _world.Frames(1);
        Assert.Same(first.Item1, CardValueSoundLibrary.Instance);
        Assert.Same(first.Item2, ZibbetSoundLibrary.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<ZibbetSoundLibrary>(includeInactive: true));
    }
}
