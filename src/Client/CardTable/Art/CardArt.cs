using System.Numerics;
using Client.Backend.Records;
using Runtime.Platform;
using Runtime.Rendering;

namespace Client.CardTable.Art;

/// <summary>
/// The generated card pictures as textures, loaded from "resources/cardtable/art" on first use and kept while the
/// window that loaded them lives. Main thread. Without an open window the textures are 1×1 stand-ins that draw
/// nothing (headless runs and tests); once a window is open (again) they are loaded anew. The cell lookups are pure
/// and may be used anywhere.
/// </summary>
public sealed class CardArt : IDisposable
{
    private static CardArt? _shared;
    private readonly Dictionary<string, Texture> _loaded = new(StringComparer.Ordinal);
    private int _generation = -1;

    /// <summary>The process-wide set; made on first use.</summary>
    public static CardArt Shared => _shared ??= new CardArt();

    /// <summary>13 columns (rank − 2) by 4 rows (suit); see <see cref="AtlasCell"/>.</summary>
    public Texture PlayingCardAtlas => Get(CardArtNames.PlayingCardAtlas);

    public Texture CardBack => Get(CardArtNames.CardBack);

    /// <summary>5 columns (variant) by 2 rows (ordinary, consumable); see <see cref="ZibbetFrameCell"/>.</summary>
    public Texture ZibbetFrames => Get(CardArtNames.ZibbetFrames);

    public Texture DefaultZibbetImage => Get(CardArtNames.DefaultZibbetImage);
    public Texture PriceActive => Get(CardArtNames.PriceActive);
    public Texture PriceInactive => Get(CardArtNames.PriceInactive);
    public Texture DissolveNoise => Get(CardArtNames.DissolveNoise);
    public Texture AppearanceNoise => Get(CardArtNames.AppearanceNoise);
    public Texture ChainedPlaying => Get(CardArtNames.ChainedPlaying);
    public Texture ChainedZibbet => Get(CardArtNames.ChainedZibbet);

    public Texture VariantIcon(ZibbetVariant variant) => Get(CardArtNames.VariantIcon(variant));
    public Texture EffectTexture(EntropyEffect effect) => Get(CardArtNames.EffectTexture(effect));
    public Texture GradientTexture(EntropyEffect effect) => Get(CardArtNames.GradientTexture(effect));

    /// <summary>A picture by file name ("card-back.png"); a missing one is a <see cref="Runtime.Resources.ResourceNotFoundException"/>.</summary>
    public Texture Get(string fileName)
    {
        int generation = AppWindow.IsOpen ? AppWindow.ContextGeneration : 0;
        if (generation != _generation)
        {
            // Stand-ins, or textures of a closed window's context: dropped, not unloaded (their ids mean nothing now).
            _loaded.Clear();
            _generation = generation;
        }
        if (_loaded.TryGetValue(fileName, out var texture)) return texture;
        texture = Texture.FromResource(CardArtNames.Folder + "/" + fileName);
        _loaded[fileName] = texture;
        return texture;
    }

    /// <summary>
    /// The atlas cell of a face as the shader's "_Atlas_Element_Numbers" takes it: (rank − 2, suit). Not checked: a
    /// rank-0 card gives column −2, which the image randomizer then overwrites.
    /// </summary>
    public static Vector2 AtlasElement(int rank, CardSuit suit) => new(rank - 2, (int)suit);

    /// <summary>The texture rectangle of one face: rank 2..14 (ace 14), suit Spades..Diamonds.</summary>
    public static UvRect AtlasCell(int rank, CardSuit suit)
    {
        if (rank is < 2 or > 14) throw new ArgumentOutOfRangeException(nameof(rank), rank, "[CardArt] A face has rank 2..14");
        if (suit is < CardSuit.Spades or > CardSuit.Diamonds) throw new ArgumentOutOfRangeException(nameof(suit), suit, "[CardArt] A face has suit Spades..Diamonds");
        return Cell(rank - 2, (int)suit, CardArtLayout.AtlasColumns, CardArtLayout.AtlasRows);
    }

    /// <summary>The texture rectangle of a zibbet frame.</summary>
    public static UvRect ZibbetFrameCell(ZibbetVariant variant, bool consumable)
    {
        if (variant is < ZibbetVariant.BlockKeeper or > ZibbetVariant.BlockProducer)
            throw new ArgumentOutOfRangeException(nameof(variant), variant, "[CardArt] Unknown zibbet variant");
        return Cell((int)variant, consumable ? 1 : 0, CardArtLayout.ZibbetColumns, CardArtLayout.ZibbetRows);
    }

    /// <summary>Cell (column, row) of a grid of columns × rows over the whole texture.</summary>
    public static UvRect Cell(float column, float row, int columns, int rows)
        => new(column / columns, row / rows, 1f / columns, 1f / rows);

    /// <summary>Releases the loaded textures; later reads load them again.</summary>
    public void Dispose()
    {
        if (AppWindow.IsOpen && _generation == AppWindow.ContextGeneration)
            foreach (var texture in _loaded.Values) texture.Dispose();
        _loaded.Clear();
        if (ReferenceEquals(_shared, this)) _shared = null;
    }
}
