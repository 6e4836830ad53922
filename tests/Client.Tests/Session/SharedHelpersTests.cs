/*
 * Pins down the exact results of small helpers for text, time, memory, locales, hashing, lists and
 * cursor images, mostly by calling them directly, without a scene or a game loop.
 */
using Client.Presentation.Device;
using Client.Presentation.Text;
using Client.Session.Boot;
using Client.Session.Game;
using Client.Session.Scenes;
using Client.Session.Shared;

namespace Client.Tests.Session;

public sealed class SharedHelpersTests
{
    [Fact]
    public void Colouring_cycles_through_the_colours()
    {
        // The third letter wraps round to the first colour. With no colours, the text comes back
        // without tags.
        Assert.Equal("<color=#1>a</color><color=#2>b</color><color=#1>c</color>", ColorTextGenerator.GetColoredString("abc", ["#1", "#2"]));
        Assert.Equal("abc", ColorTextGenerator.GetColoredString("abc", []));
        Assert.Equal("", ColorTextGenerator.GetColoredString("", ColorTextGenerator.OverriddenColors));
    }

    /// <summary>
    /// Seconds are cut off, not rounded, so 59.9 stays at 00:59. Minutes are not carried into
    /// hours: 7500 s is 125:00.
    /// </summary>
    [Theory]
    [InlineData(59.9f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(7500f, "125:00")]
    [InlineData(0f, "00:00")]
    public void Time_text_is_minutes_and_seconds(float seconds, string expected) => Assert.Equal(expected, ConverterUtils.GetStringTime(seconds));

    /// <summary>
    /// A tenth of 8192 is over the cap and gives 500, 3072 gives 307 after dropping the fraction,
    /// and 9 gives 0.
    /// </summary>
    [Theory]
    [InlineData(8192, 500)]
    [InlineData(3072, 307)]
    [InlineData(9, 0)]
    public void Image_budget_is_a_tenth_of_memory_at_most_500(long memory, int expected) =>
        Assert.Equal(expected, ApplicationParametersSetter.ImageBudgetMB(memory));

    [Theory]
    [InlineData("ar", true)]
    [InlineData("fa", true)]
    [InlineData("AR", false)]
    [InlineData("en", false)]
    public void Only_exact_ar_and_fa_are_right_to_left(string code, bool expected) =>
        Assert.Equal(expected, CustomUtils.IsArabicOrPersianLocale(code));

    [Fact]
    public void Sha1_is_forty_lower_case_hex_digits()
    {
        // This is the well-known SHA-1 test vector for abc.
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", CustomUtils.GetSHA1("abc"));
        Assert.Throws<ArgumentNullException>(() => CustomUtils.GetSHA1(null!));
    }

    [Fact]
    public void Version_text_has_six_hex_digits_of_the_backend_address()
    {
        Assert.Matches(@"^v1\.2\.3\([0-9a-f]{6}\)$", VersionDisplayer.VersionText("1.2.3", "https://game.example/api"));
    }

    [Fact]
    public void Swap_out_of_range_fails_and_keeps_the_list()
    {
        var list = new List<int> { 1, 2, 3 };
        list.Swap(0, 2);
        Assert.Equal([3, 2, 1], list);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => list.Swap(0, 3));
        Assert.Contains("Indexes are aout of List range", e.Message);
        // The list is unchanged after the failure, so a bad index must be caught before either
        // element is written.
        Assert.Equal([3, 2, 1], list);
    }

    /// <summary>
    /// The input 2 lies one whole range beyond 0 to 1, so the result is 10 + 2 × 10 = 30, past the
    /// upper bound of 20.
    /// </summary>
    [Fact]
    public void Remap_does_not_clamp() => Assert.Equal(30f, 2f.Remap(0f, 1f, 10f, 20f));

    [Fact]
    public void Resized_cursor_samples_pixel_centres_bilinearly()
    {
        // 2x1: black, white -> 4x1 samples at u = 0.125, 0.375, 0.625, 0.875 of the source.
        var source = new CursorImage(2, 1, [0, 0, 0, 255, 255, 255, 255, 255]);
        var resized = CursorScaler.ResizeTexture(source, 4, 1)!;
        // Pixels take four bytes, so i * 4 reads the first channel of each. The second sample lies
        // a quarter of the way from black to white, 0.25 × 255 = 63.75, rounded to 64; the outer
        // samples keep the edge colours.
        Assert.Equal(new byte[] { 0, 64, 191, 255 }, Enumerable.Range(0, 4).Select(i => resized.Pixels[i * 4]).ToArray());
        Assert.Null(CursorScaler.ResizeTexture(new CursorImage(1, 1, null, readable: false), 2, 2));
    }

    [Fact]
    public void Action_results_carry_their_codes()
    {
        // The numeric values are asserted, so renumbering these enum members fails here.
        Assert.Equal(401, (int)new GameActionResult(false, "Playing scoring animation", GameActionResults.PlayingScoringAnimation).Result);
        Assert.Equal(400, (int)ShopActionResults.NotEnoughCurrency);
        Assert.True(new ShopActionResult(true, "ok", ShopActionResults.Success).Success);
    }
}
