/*
 * Holds the textures, colours and numbers that give cards their look, together with the property
 * names they are passed under. Readers go through the static Instance, which builds the default
 * set on first use unless another was assigned before. CreateDefault assembles that set from the
 * shared placeholder art, with two local functions stamping out the effect and variant entries
 * from a few differing arguments.
 */
using System.Numerics;
using Client.Backend.Records;
using Client.CardTable.Data;
using Client.CardTable.Visuals;
using Runtime.Rendering;

namespace Client.CardTable;

/// <summary>
/// The card-look asset: the variant and effect looks, the dissolve textures and colours, and the light and shadow
/// values the card visuals feed the card shader with. <see cref="CreateDefault"/> is the table's built-in look
/// (placeholder pictures drawn by <see cref="PlaceholderCardArt"/>).
/// </summary>
public sealed class CardsTextureStorage
{
    /// <summary>
    /// These strings are looked up by name, so the compiler cannot catch a mismatch; the spelling,
    /// "Disolve" included, is part of each key and has to change together with the shader that
    /// declares it.
    /// </summary>
    public const string ZibbetMainTextureStr = "_Single_Texture";
    public const string EffectTypeStr = "_CARDSTATE";
    public const string EffectTextureMainStr = "_Effect_Texture";
    public const string EffectTextureAdditionalStr = "_Gradient_Texture";
    public const string EffectOffsetStr = "_Effect_Offset";
    public const string EffectTilingStr = "_Effect_Tiling";
    public const string EffectDisolveContrastStr = "_Effect_Disolve_Contrast";
    public const string EffectDisolveOffsetStr = "_Effect_Disolve_Offset";
    public const string EffectOpacityStr = "_Effect_Opacity";
    public const string EffectViewInfluenceStr = "_View_Influence";
    public const string SpeedStr = "_Speed";
    public const string DisolveTextureStr = "_Disolve_Texture";
    public const string DisolveColorStr = "_Disolve_Color";
    public const string AtlasElementNumbersStr = "_Atlas_Element_Numbers";
    public const string CardMainTextureStr = "_Card_Texture_Front";
    public const string MainColorStr = "_Main_Color";
    public const string ZibbetBaseContrastStr = "_Base_Contrast";
    public const string FlareSpeedStr = "_Flare_Speed";
    public const string ContrastStr = "_Contrast";
    public const string LightIntensityStr = "_Light_Intensity";
    public const string FlareColorStr = "_Flare_Color";
    public const string LightColorStr = "_Light_Color";
    public const string CardLightness = "_Card_Lightness";
    public const string ColorStr = "_Color";
    public const string Saturation = "_Card_Saturation";
    /// <summary>
    /// Same string as ColorStr, just as ShadowContrast equals ContrastStr: the name alone does not
    /// tell the shadow's value from the card's, so what is affected depends on the material it is
    /// set on.
    /// </summary>
    public const string ShadowColor = "_Color";
    public const string ShadowContrast = "_Contrast";

    private static CardsTextureStorage? _instance;

    public List<ZibbetVariantTexture> _zibbetVariantTextures = [];
    public List<EffectVisual> _effectsVisuals = [];

    /// <summary>The scene's looks; the built-in ones unless a scene set its own.</summary>
    public static CardsTextureStorage Instance
    {
        // The default set is built once, on the first read, and then kept. Assigning another set
        // affects later reads only; code that already holds the earlier object goes on using it.
        get => _instance ??= CreateDefault();
        set => _instance = value;
    }

    /// <summary>
    /// Returns the list itself, not a copy, so a change made through the public field shows up here
    /// at once; the same holds for EffectsVisuals.
    /// </summary>
    public IReadOnlyList<ZibbetVariantTexture> ZibbetVariantTextures => _zibbetVariantTextures;
    public IReadOnlyList<EffectVisual> EffectsVisuals => _effectsVisuals;
    /// <summary>
    /// From here on the values are init-only: they can be given only while the object is being
    /// built, and one left out stays null or zero. The two lists above, by contrast, can still be
    /// edited or replaced afterwards.
    /// </summary>
    public Texture? DisolveTexture { get; init; }
    public Color DisolveColor { get; init; }
    public Texture? AppearanceTexture { get; init; }
    public Color AppearanceColor { get; init; }
    public Texture? ChainedPlayingTexture { get; init; }
    public Texture? ChainedZibbetTexture { get; init; }
    public Vector2 ZibbetLightIntensity { get; init; }
    public Texture? DefaultZibbetImage { get; init; }
    public Color DefaultShadowColor { get; init; }
    public float DefaultShadowContrast { get; init; }
    public Color CardFlareColor { get; init; }
    public Color CardLightColor { get; init; }
    public Vector2 CardLightIntensity { get; init; }

    /// <summary>The table's built-in looks: one per variant, the no-effect look first and the chained look at 5.</summary>
    public static CardsTextureStorage CreateDefault()
    {
        // The pictures come from one shared art object, so every default set refers to that same
        // source.
        var art = PlaceholderCardArt.Shared;
        // The effects differ only in their enumeration value, string and gradient tint; noise
        // texture, offset, tiling and the other numbers are common, so changing one here changes
        // all five coloured effects.
        EffectVisual Effect(EntropyEffect effect, string suffix, Color tint) => new()
        {
            HasEntropyEffect = true,
            EntropyEffect = effect,
            EntropyEffectString = suffix,
            EffectTexture = art.EffectNoise,
            GradientTexture = art.Gradient(tint),
            EffectOffset = new Vector2(0.05f, 0.12f),
            EffectTilling = 0.7f,
            EffectDisolveContrast = 3f,
            EffectDisolveOffset = 0.35f,
            EffectOpacity = 0.4f,
            ViewInfluence = 0.1f,
            Speed = 1f,
        };
        // One hex colour feeds the main, flare, light and highlight colours, the highlight keeping
        // its red, green and blue but taking alpha 0.9. The column becomes the atlas X with Y
        // fixed at 0, so BlockManager, given 1, gets (1, 0); it is passed by hand and does not
        // follow the position in the list.
        ZibbetVariantTexture Variant(ZibbetVariant variant, string hex, int column) => new(variant, null, Color.FromHex(hex))
        {
            AtlasNumber = new Vector2(column, 0),
            BaseContrast = 1.1f,
            FlareSpeed = 0.4f,
            MainColor = Color.FromHex(hex),
            FlareColor = Color.FromHex(hex),
            LightColor = Color.FromHex(hex),
            HighlightColor = Color.FromHex(hex) with { A = 0.9f },
            HighlightContrast = 1.6f,
        };
        // Keep the order of the effects: the no-effect entry is at index 0 and Inversion at 5, the
        // place the summary gives to the chained look, so an insertion before it would shift it.
        // The no-effect entry sets only its flag and string and leaves the rest at their defaults.
        // The dissolve and appearance colours have channels above 1; clamping (2.4, 0.9, 0.25) to
        // (1, 0.9, 0.25) would turn orange into yellow.
        return new CardsTextureStorage
        {
            _zibbetVariantTextures =
            [
                Variant(ZibbetVariant.BlockKeeper, "#3A6EA5", 0),
                Variant(ZibbetVariant.BlockManager, "#4DBD98", 1),
                Variant(ZibbetVariant.Tesmora, "#8E5CC9", 2),
                Variant(ZibbetVariant.MaliciousBlockProducer, "#C9485B", 3),
                Variant(ZibbetVariant.BlockProducer, "#D9A23A", 4),
            ],
            _effectsVisuals =
            [
                new EffectVisual { HasEntropyEffect = false, EntropyEffectString = "NONE" },
                Effect(EntropyEffect.Aberration, "ABERRATION", Color.FromHex("#FF4FD8")),
                Effect(EntropyEffect.Mutation, "MUTATION", Color.FromHex("#63E05A")),
                Effect(EntropyEffect.Distortion, "DISTORTION", Color.FromHex("#4FC3FF")),
                Effect(EntropyEffect.Corruption, "CORRUPTION", Color.FromHex("#9B4DFF")),
                Effect(EntropyEffect.Inversion, "INVERSION", Color.FromHex("#FFD34F")),
            ],
            DisolveTexture = art.DissolveNoise,
            DisolveColor = new Color(2.4f, 0.9f, 0.25f),
            AppearanceTexture = art.AppearanceNoise,
            AppearanceColor = new Color(0.4f, 1.6f, 2.4f),
            ChainedPlayingTexture = art.Chains,
            ChainedZibbetTexture = art.Chains,
            ZibbetLightIntensity = new Vector2(0f, 0.15f),
            DefaultZibbetImage = art.DefaultZibbetImage,
            DefaultShadowColor = new Color(0f, 0f, 0f, 0.55f),
            DefaultShadowContrast = 1.2f,
            CardFlareColor = new Color(1f, 1f, 1f, 0.6f),
            CardLightColor = Color.FromHex("#FFE7A8"),
            CardLightIntensity = new Vector2(0f, 0.6f),
        };
    }
}
