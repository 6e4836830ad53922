using Client.Sound.Synthesis;
using Runtime.Audio;

namespace Client.Sound.Cards;

/// <summary>The playing cards' sound table: a hover sound per suit and rank (a pitch per rank, a timbre per suit),
/// a default hover, and the whoosh, click, select and deselect sounds.</summary>
public sealed class CardSoundStorage
{
    /// <summary>One sound: clip, base volume and the random spreads of pitch and volume.</summary>
    public sealed class CardSound
    {
        public AudioClip? clip;
        public float volume = 0.8f;
        public float pitchRandomization;
        public float volumeRandomization;
    }

    /// <summary>Thirteen rank sounds of one suit, two to ace.</summary>
    public sealed class SuitSounds
    {
        public readonly AudioClip?[] clips = new AudioClip?[13];
        public readonly float[] volumes = Enumerable.Repeat(0.8f, 13).ToArray();

        /// <summary>Rank 2..10, 11 jack, 12 queen, 13 king, 14 ace; any other rank has no clip.</summary>
        public CardSound GetCardSound(int rank, float masterVolume)
            => rank is >= 2 and <= 14
                ? new CardSound { clip = clips[rank - 2], volume = volumes[rank - 2] * masterVolume }
                : new CardSound { clip = null, volume = 0.8f };
    }

    public float masterHoverVolume = 0.8f;
    public SuitSounds _spades = new(), _hearts = new(), _clubs = new(), _diamonds = new();
    public CardSound _defaultHoverSound = new(), _whooshSound = new(), _clickSound = new(), _selectSound = new(), _deselectSound = new();

    public SuitSounds Spades => _spades;
    public SuitSounds Hearts => _hearts;
    public SuitSounds Clubs => _clubs;
    public SuitSounds Diamonds => _diamonds;
    public CardSound DefaultHoverSound => _defaultHoverSound;
    public CardSound WhooshSound => _whooshSound;
    public CardSound ClickSound => _clickSound;
    public CardSound SelectSound => _selectSound;
    public CardSound DeselectSound => _deselectSound;

    /// <summary>Suit 0 spades, 1 hearts, 2 clubs, 3 diamonds; anything else none.</summary>
    public CardSound? GetCardSound(int suitIndex, int rankValue)
    {
        var suit = suitIndex switch { 0 => _spades, 1 => _hearts, 2 => _clubs, 3 => _diamonds, _ => null };
        return suit?.GetCardSound(rankValue, masterHoverVolume);
    }

    /// <summary>The table made by our synthesiser: ranks climb the C major scale from C4, suits differ in timbre.</summary>
    public static CardSoundStorage Synthesized()
    {
        var s = new CardSoundStorage();
        var suits = new[] { s._spades, s._hearts, s._clubs, s._diamonds };
        for (int suit = 0; suit < 4; suit++)
            for (int rank = 2; rank <= 14; rank++)
                suits[suit].clips[rank - 2] = SoundBank.Load(RankPath(suit, rank));
        s._defaultHoverSound.clip = SoundBank.Load(SoundCatalog.CardFolder + "hover");
        s._whooshSound = new CardSound { clip = SoundBank.Load(SoundCatalog.CardFolder + "whoosh"), volume = 0.5f, pitchRandomization = 0.08f };
        s._clickSound = new CardSound { clip = SoundBank.Load(SoundCatalog.CardFolder + "click"), volume = 0.6f, pitchRandomization = 0.05f };
        s._selectSound.clip = SoundBank.Load(SoundCatalog.CardFolder + "select");
        s._deselectSound.clip = SoundBank.Load(SoundCatalog.CardFolder + "deselect");
        return s;
    }

    /// <summary>Every clip path <see cref="Synthesized"/> loads.</summary>
    public static IEnumerable<string> SynthesizedPaths =>
        Enumerable.Range(0, 4).SelectMany(suit => Enumerable.Range(2, 13).Select(rank => RankPath(suit, rank)))
            .Concat(SharedPaths.Prepend(SoundCatalog.CardFolder + "hover"));

    /// <summary>The whoosh, click, select and deselect sounds, which the zibbet cards' table shares.</summary>
    internal static IEnumerable<string> SharedPaths => new[] { "whoosh", "click", "select", "deselect" }.Select(n => SoundCatalog.CardFolder + n);

    private static string RankPath(int suit, int rank) => $"{SoundCatalog.CardFolder}{SoundCatalog.SuitNames[suit]}_{rank}";
}
