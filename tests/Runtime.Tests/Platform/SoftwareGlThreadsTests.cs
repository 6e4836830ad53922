/*
 * An unset thread count becomes the number of cores, capped at four and given as text; a count
 * already set, even "0", yields null.
 */
using Runtime.Platform;

namespace Runtime.Tests.Platform;

public sealed class SoftwareGlThreadsTests
{
    [Theory]
    [InlineData(null, 15, "4")]
    [InlineData("", 8, "4")]
    [InlineData(null, 2, "2")]
    [InlineData(null, 1, "1")]
    [InlineData("6", 15, null)]
    [InlineData("0", 15, null)]
    public void Only_an_unset_count_is_chosen_and_it_is_at_most_four(string? current, int cores, string? expected)
    {
        Assert.Equal(expected, SoftwareGlThreads.CountFor(current, cores));
    }
}
