/*
 * Checks what cards write into their materials: atlas cell, light, effect keyword, dissolve and
 * picture. Most tests spawn a card through the inherited helpers, call its visuals or pointer
 * handlers, and read shader values back by property name. Changes that run over time need loop
 * frames before the reading, while those made with withAnim false are read at once. The picture
 * test also replaces static configuration, which it must restore for the tests after it.
 */
using System.Numerics;
using Client.Backend.Records;
using Client.CardTable;
using Client.CardTable.Visuals;

namespace Client.Tests.CardTable.Visuals;

public sealed class CardVisualsTests : CardTableLoopTest
{
    /// <summary>
    /// The column is the rank minus 2 and the row follows the suit: Spades 0, Hearts 1, Clubs 2,
    /// Diamonds 3. An ace of diamonds, rank 14, lands in column 12, row 3. The column isn't
    /// clamped, so rank 0 gives -2.
    /// </summary>
    [Theory]
    [InlineData(2, CardSuit.Spades, 0, 0)]
    [InlineData(14, CardSuit.Diamonds, 12, 3)]
    [InlineData(11, CardSuit.Hearts, 9, 1)]
    [InlineData(0, CardSuit.Clubs, -2, 2)]
    public void A_playing_card_shows_the_atlas_cell_of_its_rank_minus_two_and_its_suit(int rank, CardSuit suit, int column, int row)
    {
        var card = Playing("a", (ushort)rank, suit);
        Assert.Equal(new Vector4(column, row, 0f, 0f), card.Visuals!.Material!.GetVector(CardsTextureStorage.AtlasElementNumbersStr));
    }

    [Fact]
    public void Every_card_works_on_its_own_material_copies()
    {
        var a = Playing("a");
        var b = Playing("b");
        // Only the first card is lit and disabled. On a shared material the second would show the
        // lit intensity Y and lightness 0.3 too, instead of keeping X and 1.
        a.Visuals!.SetLight(true, null, withAnim: false);
        a.Visuals.Disable();

        Assert.NotSame(a.Visuals.Material, b.Visuals!.Material);
        Assert.NotSame(a.Visuals.BackMaterial, b.Visuals.BackMaterial);
        Assert.Equal(CardsTextureStorage.Instance.CardLightIntensity.Y, a.Visuals.Material!.GetFloat(CardsTextureStorage.LightIntensityStr));
        Assert.Equal(CardsTextureStorage.Instance.CardLightIntensity.X, b.Visuals.Material!.GetFloat(CardsTextureStorage.LightIntensityStr));
        Assert.Equal(1f, b.Visuals.Material.GetFloat(CardsTextureStorage.CardLightness));
        Assert.Equal(0.3f, a.Visuals.Material.GetFloat(CardsTextureStorage.CardLightness));
    }

    public static TheoryData<EntropyEffect?, bool, string> Effects => new()
    {
        { null, false, "_CARDSTATE_NONE" },
        { EntropyEffect.Mutation, false, "_CARDSTATE_MUTATION" },
        { EntropyEffect.Aberration, true, "_CARDSTATE_INVERSION" },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void The_effect_keyword_follows_the_applied_effect_and_a_disabled_zibbet_is_chained(EntropyEffect? effect, bool disabled, string keyword)
    {
        var card = Spawner.SpawnZibbet(new Zibbet { uniqueId = "z", typ = ZibbetVariant.Tesmora, appliedEffect = effect, disabled = disabled }, null);
        var material = card.Visuals!.Material!;
        // The comparison is with the whole keyword list, so a state keyword left on beside the
        // expected one fails as well.
        Assert.Equal([keyword], material.Keywords);
        // A disabled zibbet carries the chained texture on both its face and back materials, which
        // are separate objects and have to be set separately.
        if (disabled)
        {
            Assert.Same(CardsTextureStorage.Instance.ChainedZibbetTexture, material.GetTexture(CardsTextureStorage.EffectTextureMainStr));
            Assert.Same(CardsTextureStorage.Instance.ChainedZibbetTexture, card.Visuals.BackMaterial!.GetTexture(CardsTextureStorage.EffectTextureMainStr));
        }
    }

    [Fact]
    public void An_effect_without_a_look_falls_back_to_position_zero()
    {
        // The list knows only Corruption, so Mutation and null both find no match and yield 0.
        // That is also the index of the first entry, so a caller can't tell a miss from a match
        // there.
        var looks = new List<Client.CardTable.Data.EffectVisual> { new() { HasEntropyEffect = true, EntropyEffect = EntropyEffect.Corruption } };
        Assert.Equal(0, CardVisuals.EffectIndex(looks, EntropyEffect.Mutation));
        Assert.Equal(0, CardVisuals.EffectIndex(looks, null));
        Assert.Equal(5, CardVisuals.EffectIndex(CardsTextureStorage.Instance.EffectsVisuals, EntropyEffect.Inversion));
    }

    [Fact]
    public void A_zibbet_lights_up_only_when_selected_and_a_playing_card_stays_lit_while_selected()
    {
        var zibbet = Zibbet("z");
        var playing = Playing("p");
        zibbet.Interactable!.OnPointerEnter(new Runtime.Canvas.PointerEventData(null));
        // For a zibbet, -1 is the lit intensity: hovering must not set it, and selecting must
        // reach it within the 20 frames.
        Assert.NotEqual(-1f, zibbet.Visuals!.Material!.GetFloat(CardsTextureStorage.LightIntensityStr));
        zibbet.Select();
        Loop.RunFrames(20);
        Assert.Equal(-1f, zibbet.Visuals.Material.GetFloat(CardsTextureStorage.LightIntensityStr));

        playing.Interactable!.OnPointerEnter(new Runtime.Canvas.PointerEventData(null));
        playing.Select();
        // The pointer leaves after the selection; the exit must not dim a card that is still
        // selected, so the intensity stays at Y.
        playing.Interactable.OnPointerExit(new Runtime.Canvas.PointerEventData(null));
        Loop.RunFrames(20);
        Assert.Equal(CardsTextureStorage.Instance.CardLightIntensity.Y, playing.Visuals!.Material!.GetFloat(CardsTextureStorage.LightIntensityStr), 4);
    }

    [Fact]
    public void An_attack_row_card_ignores_lights_and_a_playing_card_never_shows_a_price_plate()
    {
        var zibbet = Zibbet("z");
        zibbet.Visuals!.InitCardVisual(true, false, true);
        // The intensity is read after the set-up and compared with itself after SetLight, so the
        // check holds whatever value the set-up chose.
        var before = zibbet.Visuals.Material!.GetFloat(CardsTextureStorage.LightIntensityStr);
        zibbet.Visuals.SetLight(true, null, withAnim: false);
        Assert.Equal(before, zibbet.Visuals.Material.GetFloat(CardsTextureStorage.LightIntensityStr));

        var playing = Playing("p");
        // The second argument is true here, yet a playing card gets no price background, and its
        // light rests at X.
        playing.Visuals!.InitCardVisual(true, true, false);
        Assert.Null(playing.Visuals._priceBackground);
        Assert.Equal(CardsTextureStorage.Instance.CardLightIntensity.X, playing.Visuals.Material!.GetFloat(CardsTextureStorage.LightIntensityStr));
    }

    [Fact]
    public void The_dissolve_runs_from_whole_to_gone_and_the_appearance_back_with_the_alpha_test_off_at_its_end()
    {
        var card = Zibbet("z");
        var material = card.Visuals!.Material!;
        card.AnimateDestroy();
        // The alpha test is switched on by the call itself, before any frame runs. The offset then
        // goes down to -1, where the card is gone, and the shadow's contrast fades to 0 with it.
        Assert.True(material.IsKeywordEnabled("_ALPHATEST_ON"));
        Loop.RunFrames(10);
        Assert.Equal(-1f, material.GetFloat("_Disolve_Offset"));
        Assert.Equal(0f, card.Visuals.ShadowMaterial!.GetFloat(CardsTextureStorage.ShadowContrast), 4);

        card.Visuals.PlayCreationAnimation();
        // The appearance starts from -1 at once, so the card is not seen whole for a frame. It
        // ends at 1, and only then is the alpha test off.
        Assert.Equal(-1f, material.GetFloat("_Disolve_Offset"));
        Loop.RunFrames(10);
        Assert.Equal(1f, material.GetFloat("_Disolve_Offset"));
        Assert.False(material.IsKeywordEnabled("_ALPHATEST_ON"));
    }

    [Fact]
    public void After_a_failed_picture_load_the_same_media_is_loaded_again_on_the_next_bind()
    {
        var config = Client.Backend.Config.AppConfigBase.Loader()!;
        var previousLoader = Client.Backend.Config.AppConfigBase.Loader;
        var previousUrl = config.ZibbetsDatabaseUrl;
        // Nothing listens on port 1: the download is refused at once.
        config.ZibbetsDatabaseUrl = "http://127.0.0.1:1/zibbets-database";
        // The loader now returns the very object whose address was changed, and Forget follows so
        // that the configuration is taken from this loader.
        Client.Backend.Config.AppConfigBase.Loader = () => config;
        Client.Backend.Config.AppConfigBase.Forget();
        try
        {
            var zibbet = new Zibbet { uniqueId = "z", typ = ZibbetVariant.Tesmora, fileS3Id = "missing-picture" };
            var card = Spawner.SpawnZibbet(zibbet, null);
            var visuals = card.Visuals!;
            Assert.Equal("http://127.0.0.1:1/zibbets-database/missing-picture", visuals.CurrentImageUrl);
            // While the download is pending, the default image already stands in, and it stays
            // after the failure.
            Assert.Same(CardsTextureStorage.Instance.DefaultZibbetImage, visuals.Material!.GetTexture(CardsTextureStorage.ZibbetMainTextureStr));
            // CurrentImageUrl holds the address while the load runs and is emptied when it fails,
            // which makes it the sign to wait for.
            RunUntil(() => visuals.CurrentImageUrl.Length == 0);

            Assert.Equal("", visuals.ImageUrl);
            Assert.Same(CardsTextureStorage.Instance.DefaultZibbetImage, visuals.Material.GetTexture(CardsTextureStorage.ZibbetMainTextureStr));
            // Binding the same zibbet again must start a second load. If the failed address were
            // remembered as loaded, this bind would be skipped and CurrentImageUrl would stay
            // empty.
            card.Init(zibbet);
            Assert.Equal("http://127.0.0.1:1/zibbets-database/missing-picture", visuals.CurrentImageUrl);
            // The second load is waited out too, so that it doesn't finish after the configuration
            // is restored.
            RunUntil(() => visuals.CurrentImageUrl.Length == 0);
        }
        finally
        {
            // The address is put back on the object itself, since restoring the loader alone would
            // not undo a change made to an object it may hand out again.
            config.ZibbetsDatabaseUrl = previousUrl;
            Client.Backend.Config.AppConfigBase.Loader = previousLoader;
            Client.Backend.Config.AppConfigBase.Forget();
        }
    }

    /// <summary>Runs frames until the condition holds; the load's answer arrives from the thread pool in real time.</summary>
    private void RunUntil(Func<bool> condition)
    {
        // The limit is 20 seconds of real time, because a number of frames says nothing about how
        // long the thread pool takes. The condition is checked once more after the loop, so a
        // timeout fails here with a message.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < TimeSpan.FromSeconds(20)) Loop.RunFrame();
        Assert.True(condition(), "The picture load did not finish");
    }
}
