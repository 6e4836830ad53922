/*
 * Checks how the arguments of play are parsed: up to three places, for max blocks, stop height and
 * seed, each with its own default and its own refusal text. The tests call PlayArguments.TryParse
 * directly with ready-made arrays and compare whole messages, so a change of wording fails here
 * too.
 */
using LocalEngine;

namespace LocalEngine.Tests;

public sealed class PlayArgumentsTests
{
    [Theory]
    [InlineData(new string[0], 60, 30UL, "autoplay")]
    [InlineData(new[] { "5" }, 5, 30UL, "autoplay")]
    [InlineData(new[] { "40", "12", "seed-7" }, 40, 12UL, "seed-7")]
    public void Given_values_replace_the_defaults_in_order(string[] args, int blocks, ulong height, string seed)
    {
        // The parser's refusal serves as the assertion message, so a failing row shows why it was
        // refused.
        Assert.True(PlayArguments.TryParse(args, out var parsed, out var error), error);
        Assert.Equal(new PlayArguments(blocks, height, seed), parsed);
    }

    /// <summary>
    /// Places are checked from left to right: with "abc" and "xyz" both bad, only max blocks is
    /// named.
    /// </summary>
    [Theory]
    [InlineData(new[] { "abc", "xyz" }, "max blocks must be a positive whole number, not \"abc\"")]
    [InlineData(new[] { "0" }, "max blocks must be a positive whole number, not \"0\"")]
    [InlineData(new[] { "-3" }, "max blocks must be a positive whole number, not \"-3\"")]
    [InlineData(new[] { "10", "xyz" }, "stop at height must be a positive whole number, not \"xyz\"")]
    [InlineData(new[] { "10", "0" }, "stop at height must be a positive whole number, not \"0\"")]
    [InlineData(new[] { "10", "20", " " }, "the seed must not be empty")]
    [InlineData(new[] { "10", "20", "s", "extra" }, "play takes at most 3 arguments, not 4")]
    public void A_value_that_does_not_fit_its_place_is_refused_by_name(string[] args, string message)
    {
        Assert.False(PlayArguments.TryParse(args, out _, out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void A_long_bad_value_is_echoed_only_as_a_short_prefix()
    {
        // 5001 characters go in, and the whole message must stay under 100.
        Assert.False(PlayArguments.TryParse([new string('9', 5000) + "x"], out _, out var error));
        Assert.True(error.Length < 100, error);
    }
}
