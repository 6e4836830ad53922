using Runtime.Audio;
using Runtime.Core;

namespace Client.Sound.Cards;

/// <summary>
/// An older look-up of a playing card's sound by suit and rank, kept for the whole run beside the card sound table
/// (whose rank clips it shares). The game's cards ask the table, not this library.
/// </summary>
public sealed class CardValueSoundLibrary : Singleton<CardValueSoundLibrary>
{
    /// <summary>Thirteen clips of one suit, two to ace.</summary>
    public abstract class RankSounds
    {
        public AudioClip? two, three, four, five, six, seven, eight, nine, ten, jack, queen, king, ace;

        /// <summary>Rank 2..10, 11 jack, 12 queen, 13 king, 14 ace; any other rank none.</summary>
        public AudioClip? Clip(int rank) => rank switch
        {
            2 => two, 3 => three, 4 => four, 5 => five, 6 => six, 7 => seven, 8 => eight, 9 => nine, 10 => ten,
            11 => jack, 12 => queen, 13 => king, 14 => ace, _ => null,
        };

        internal void Fill(Func<int, AudioClip?> clip)
        {
            (two, three, four, five, six, seven, eight) = (clip(2), clip(3), clip(4), clip(5), clip(6), clip(7), clip(8));
            (nine, ten, jack, queen, king, ace) = (clip(9), clip(10), clip(11), clip(12), clip(13), clip(14));
        }
    }

    public sealed class SpadesRankSounds : RankSounds;

    public sealed class HeartsRankSounds : RankSounds;

    public sealed class ClubsRankSounds : RankSounds;

    public sealed class DiamondsRankSounds : RankSounds;

    public SpadesRankSounds spades = new();
    public HeartsRankSounds hearts = new();
    public ClubsRankSounds clubs = new();
    public DiamondsRankSounds diamonds = new();

    protected override SingletonScope Scope => SingletonScope.Persistent;

    /// <summary>Suit 0 spades, 1 hearts, 2 clubs, 3 diamonds, ranks 2..14; anything else none.</summary>
    public AudioClip? GetCardSound(int suitIndex, int rankValue)
    {
        RankSounds? suit = suitIndex switch { 0 => spades, 1 => hearts, 2 => clubs, 3 => diamonds, _ => null };
        return suit?.Clip(rankValue);
    }

    /// <summary>Makes the library from the card sound table's rank clips unless one exists; without a table, none.</summary>
    public static void Initialize(CardSoundStorage? storage)
    {
        if (Instance is not null || storage is null) return;
        new SceneObject("CardValueSoundLibrary").AddComponent<CardValueSoundLibrary>(l =>
        {
            l.spades.Fill(rank => storage.Spades.GetCardSound(rank, 1f).clip);
            l.hearts.Fill(rank => storage.Hearts.GetCardSound(rank, 1f).clip);
            l.clubs.Fill(rank => storage.Clubs.GetCardSound(rank, 1f).clip);
            l.diamonds.Fill(rank => storage.Diamonds.GetCardSound(rank, 1f).clip);
        });
    }
}
