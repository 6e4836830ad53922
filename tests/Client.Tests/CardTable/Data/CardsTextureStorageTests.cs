/*
 * Covers the loading of the card looks from JSON and the lookups made on them. Some tests read the
 * game's default asset, others parse small inline documents with a texture loader that throws, so
 * that only the property under test matters. The last test deals with the static instance, which
 * is set by adding a looks component and outlives that component.
 */
using Client.Backend.Records;
using Client.CardTable.Data;
using Runtime.Core;
using Runtime.Rendering;
using Runtime.Timing;

namespace Client.Tests.CardTable.Data;

public sealed class CardsTextureStorageTests
{
    /// <summary>
    /// Any JSON parsed with this loader must name no texture, unless the failure itself is what the
    /// test wants.
    /// </summary>
    private static readonly Func<string, Texture> NoTextures = name => throw new FileNotFoundException($"no {name}");

    [Fact]
    public void Game_looks_have_one_look_per_variant_and_every_effect_texture()
    {
        var storage = CardsTextureStorageLoader.LoadDefault();
        // Comparing the sequences also fixes the order: the looks must follow the enum's values,
        // with no gaps or duplicates.
        Assert.Equal(Enum.GetValues<ZibbetVariant>(), storage.ZibbetVariantTextures.Select(t => t.ZibbetVariant));
        Assert.All(storage.ZibbetVariantTextures, t => Assert.NotNull(t.ZibbetSprite));
        Assert.False(storage.EffectsVisuals[0].HasEntropyEffect);
        Assert.Equal("CHAINED", storage.EffectsVisuals[CardsTextureStorage.ChainedEffectIndex].EntropyEffectString);
        Assert.All(storage.EffectsVisuals.Where(e => e.HasEntropyEffect), e => Assert.NotNull(e.EffectTexture));
        Assert.NotNull(storage.DefaultZibbetImage);
        Assert.NotNull(storage.ChainedPlayingTexture);
        Assert.NotNull(storage.ChainedZibbetTexture);
        Assert.NotNull(storage.DisolveTexture);
        Assert.NotNull(storage.AppearanceTexture);
        Assert.True(storage.CardLightIntensity.Y > storage.CardLightIntensity.X);
    }

    /// <summary>
    /// Position 0 holds the look without an effect, so null maps to 0 and Aberration to 1. The
    /// chained entry takes up a position but answers to no EntropyEffect value, so later effects
    /// have to be matched by content, not by their enum number.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(EntropyEffect.Aberration, 1)]
    [InlineData(EntropyEffect.Corruption, 4)]
    [InlineData(EntropyEffect.Inversion, 6)]
    public void Effect_index_of_the_game_looks_skips_the_chained_position(EntropyEffect? effect, int index)
        => Assert.Equal(index, CardsTextureStorageLoader.LoadDefault().GetEffectIndex(effect));

    /// <summary>
    /// Null finds the entry without an effect, here at 1. Aberration truly matches position 0,
    /// while Mutation is not listed and only falls back to it.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(EntropyEffect.Aberration, 0)]
    [InlineData(EntropyEffect.Mutation, 0)]
    public void Effect_index_falls_back_to_position_zero(EntropyEffect? effect, int index)
    {
        const string json = """{ "effectsVisuals": [ { "hasEntropyEffect": true, "entropyEffect": "Aberration" }, { "hasEntropyEffect": false } ] }""";
        Assert.Equal(index, CardsTextureStorageLoader.Parse(json, "test", NoTextures).GetEffectIndex(effect));
    }

    [Fact]
    public void Effect_index_of_an_empty_list_is_zero()
        => Assert.Equal(0, CardsTextureStorageLoader.Parse("{}", "test", NoTextures).GetEffectIndex(EntropyEffect.Mutation));

    /// <summary>
    /// Hex digits are read as red, green, blue, alpha, so #FF000000 is red with zero alpha. A list
    /// of three gets alpha 1, and components above 1 are kept unclamped.
    /// </summary>
    [Theory]
    [InlineData("\"#FF000000\"", 1f, 0f, 0f, 0f)]
    [InlineData("[0.5, 1.0, 0.25]", 0.5f, 1f, 0.25f, 1f)]
    [InlineData("[4.0, 1.5, 0.3, 0.9]", 4f, 1.5f, 0.3f, 0.9f)]
    public void Colours_are_hex_or_component_lists(string value, float r, float g, float b, float a)
    {
        // With two dollar signs single braces are literal JSON and only the doubled ones insert
        // the value.
        var storage = CardsTextureStorageLoader.Parse($$"""{ "disolveColor": {{value}} }""", "test", NoTextures);
        Assert.Equal(new Color(r, g, b, a), storage.DisolveColor);
    }

    /// <summary>
    /// The cases are an unknown property name, two lists of the wrong length and a texture that
    /// cannot be loaded. The loader's FileNotFoundException must surface as InvalidDataException,
    /// still naming the picture.
    /// </summary>
    [Theory]
    [InlineData("""{ "disolveColour": "#FFFFFF" }""", "disolveColour")]
    [InlineData("""{ "disolveColor": [1, 2] }""", "3 or 4 components")]
    [InlineData("""{ "cardLightIntensity": [1] }""", "2 numbers")]
    [InlineData("""{ "defaultZibbetImage": "missing.png" }""", "missing.png")]
    public void A_bad_asset_fails_naming_what_is_wrong(string json, string named)
    {
        var e = Assert.Throws<InvalidDataException>(() => CardsTextureStorageLoader.Parse(json, "test.json", NoTextures));
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void The_last_looks_component_created_is_the_instance()
    {
        using var loop = new GameLoop(new ManualFrameClock(1.0 / 60));
        // Full looks: the instance outlives the test, and card objects that later tests make without a scene read it.
        var first = CardsTextureStorage.CreateDefault();
        var second = CardsTextureStorage.CreateDefault();
        new SceneObject("a").AddComponent<PlayingCardsTextures>(c => c._cardsTextureStorage = first);
        var b = new SceneObject("b").AddComponent<PlayingCardsTextures>(c => c._cardsTextureStorage = second);
        Assert.Same(second, CardsTextureStorage.Instance);
        SceneObject.Destroy(b.SceneObject);
        // The frame lets the destruction take effect; the instance neither becomes null nor
        // returns to the first storage.
        loop.RunFrame();
        Assert.Same(second, CardsTextureStorage.Instance);
    }
}
