using System.Numerics;
using Client.Backend.Records;
using Client.CardTable.Art;
using Client.Presentation.Tooltips;
using Runtime.Rendering;

namespace Client.CardTable.Data;

/// <summary>
/// The card looks: the shader property and keyword names, one look per zibbet variant, the effect looks addressed by
/// position (0 the fallback, <see cref="ChainedEffectIndex"/> the chained look), the dissolve textures and colours and
/// the light values of cards, blocks, desks and fade planes. Authored in "resources/cardtable/cards-texture-storage.json"
/// (<see cref="CardsTextureStorageLoader"/>); read-only once loaded. HDR colours may exceed 1.
/// </summary>
public sealed class CardsTextureStorage
{
    /// <summary>The effect position shown with the chained texture; a disabled zibbet always takes it.</summary>
    public const int ChainedEffectIndex = 5;

    /// <summary>The asset of the scene's <see cref="PlayingCardsTextures"/>, or null when there is none.</summary>
    public static CardsTextureStorage? Instance => PlayingCardsTextures.Instance?.CardsTextureStorage;

    private static CardsTextureStorage? _fallback;

    /// <summary>
    /// The scene's asset, or the game's looks for card objects made where no scene set one (tests, benches); those
    /// are loaded again once the art belongs to another window (or to the first one after a headless start).
    /// </summary>
    public static CardsTextureStorage Current
    {
        get
        {
            if (Instance is { } scene) return scene;
            if (_fallback is null || !ReferenceEquals(_fallback.DisolveTexture, CardArt.Shared.DissolveNoise)) _fallback = CreateDefault();
            return _fallback;
        }
    }

    public static string ZibbetMainTextureStr { get; } = "_Single_Texture";
    public static string EffectTypeStr { get; } = "_CARDSTATE";
    public static string EffectTextureMainStr { get; } = "_Effect_Texture";
    public static string EffectTextureAdditionalStr { get; } = "_Gradient_Texture";
    public static string EffectOffsetStr { get; } = "_Effect_Offset";
    public static string EffectTilingStr { get; } = "_Effect_Tiling";
    public static string EffectDisolveContrastStr { get; } = "_Effect_Disolve_Contrast";
    public static string EffectDisolveOffsetStr { get; } = "_Effect_Disolve_Offset";
    public static string EffectOpacityStr { get; } = "_Effect_Opacity";
    public static string EffectViewInfluenceStr { get; } = "_View_Influence";
    public static string SpeedStr { get; } = "_Speed";
    public static string MaskStrengthStr { get; } = "_Mask_Strength";
    public static string DisolveTextureStr { get; } = "_Disolve_Texture";
    public static string DisolveColorStr { get; } = "_Disolve_Color";
    public static string AtlasElementNumbersStr { get; } = "_Atlas_Element_Numbers";
    public static string CardMainTextureStr { get; } = "_Card_Texture_Front";
    public static string MainColorStr { get; } = "_Main_Color";
    public static string ZibbetBaseContrastStr { get; } = "_Base_Contrast";
    public static string FlareSpeedStr { get; } = "_Flare_Speed";
    public static string ColorFrameStr { get; } = "_Color_Frame";
    public static string BlockMaskedStr { get; } = "_Masked_Hue";
    public static string BlockShadowPositionStr { get; } = "_Shadow_Position";
    public static string ContrastStr { get; } = "_Contrast";
    public static string LightIntensityStr { get; } = "_Light_Intensity";
    public static string FlareColorStr { get; } = "_Flare_Color";
    public static string LightColorStr { get; } = "_Light_Color";
    public static string CardLightness { get; } = "_Card_Lightness";
    public static string ColorStr { get; } = "_Color";
    public static string Saturation { get; } = "_Card_Saturation";
    public static string ShadowColor { get; } = "_Color";
    public static string BaseShadowColor { get; } = "_Color";
    public static string ShadowContrast { get; } = "_Contrast";

    /// <summary>Dissolve progress (1 whole, −1 gone), written by the dissolve routines.</summary>
    public static string DisolveOffsetStr { get; } = "_Disolve_Offset";
    public static string AlphaClipStr { get; } = "_AlphaClip";
    /// <summary>Keyword that switches alpha clipping on during a dissolve.</summary>
    public static string AlphaTestKeyword { get; } = "_ALPHATEST_ON";

    public IReadOnlyList<ZibbetVariantTexture> ZibbetVariantTextures { get; init; } = [];

    /// <summary>Addressed by position, see <see cref="GetEffectIndex"/>.</summary>
    public IReadOnlyList<EffectVisual> EffectsVisuals { get; init; } = [];
    public Texture? DisolveTexture { get; init; }
    public Color DisolveColor { get; init; }
    public Texture? AppearanceTexture { get; init; }
    public Color AppearanceColor { get; init; }
    public Texture? ChainedPlayingTexture { get; init; }
    public Texture? ChainedZibbetTexture { get; init; }
    public Color BlockPlayerLightColor { get; init; }
    public Color BlockEnemyLightColor { get; init; }
    public Vector2 BlockLightStrength { get; init; }
    public float BlockAnimationDuration { get; init; }
    public Vector2 BlockShadowPosition { get; init; }
    public Vector2 ZibbetLightIntensity { get; init; }
    public float ZibbetAnimationDuration { get; init; }
    public Texture? DefaultZibbetImage { get; init; }
    public Color DefaultShadowColor { get; init; }
    public float DefaultShadowContrast { get; init; }
    public Color DeskColorFrame { get; init; }
    public Color DeskInactiveColorFrame { get; init; }
    public Color DeskParticleColor { get; init; }
    public Color DeskParticleInactiveColor { get; init; }
    public Color DeskLightColor { get; init; }
    public Color DeskInactiveLightColor { get; init; }
    public Vector2 DeskLightIntensity { get; init; }
    public float DeskAnimationDuration { get; init; }
    public Color CardFlareColor { get; init; }
    public Color CardInactiveFlareColor { get; init; }
    public Color CardLightColor { get; init; }
    public Vector2 CardLightIntensity { get; init; }
    public float PlayingCardAnimationDuration { get; init; }
    public Vector2 FadePlaneContrast { get; init; }
    public float FadePlanesAnimationDuration { get; init; }
    public Color FadePlaneColorDefault { get; init; }
    public Color FadePlaneColorAttack { get; init; }
    public Color FadePlaneColorDefense { get; init; }
    public Vector2 FadePlaneSpeed { get; init; }
    public Vector2 FadePlaneMaskStrength { get; init; }


    /// <summary>The first look of the variant, or null when the asset has none for it.</summary>
    public ZibbetVariantTexture? GetVariantTexture(ZibbetVariant variant)
        => ZibbetVariantTextures.FirstOrDefault(t => t.ZibbetVariant == variant);

    /// <summary>
    /// The effect position of a card: the first record of its applied effect, or the first record without an effect
    /// when it has none; 0 when nothing matches.
    /// </summary>
    public int GetEffectIndex(EntropyEffect? appliedEffect)
    {
        for (int i = 0; i < EffectsVisuals.Count; i++)
            if (appliedEffect is { } effect ? EffectsVisuals[i].EntropyEffect == effect : !EffectsVisuals[i].HasEntropyEffect)
                return i;
        return 0;
    }

    /// <summary>The game's looks from the resources, with the generated card art.</summary>
    public static CardsTextureStorage CreateDefault() => CardsTextureStorageLoader.LoadDefault();
}
