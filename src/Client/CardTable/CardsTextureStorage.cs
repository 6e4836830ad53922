using Client.Backend.Records;
using Client.Presentation.Tooltips;
using Runtime.Rendering;

namespace Client.CardTable;

/// <summary>The card-look asset. Minimal for now: the zibbet variant looks the tooltips read.</summary>
public sealed class CardsTextureStorage
{
    public List<ZibbetVariantTexture> _zibbetVariantTextures = [];

    /// <summary>One look per variant with the table's variant colours and no picture.</summary>
    public static CardsTextureStorage CreateDefault() => new()
    {
        _zibbetVariantTextures =
        [
            new(ZibbetVariant.BlockKeeper, null, Color.FromHex("#3A6EA5")),
            new(ZibbetVariant.BlockManager, null, Color.FromHex("#4DBD98")),
            new(ZibbetVariant.Tesmora, null, Color.FromHex("#8E5CC9")),
            new(ZibbetVariant.MaliciousBlockProducer, null, Color.FromHex("#C9485B")),
            new(ZibbetVariant.BlockProducer, null, Color.FromHex("#D9A23A")),
        ],
    };
}
