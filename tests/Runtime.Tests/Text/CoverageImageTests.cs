using Runtime.Text;

namespace Runtime.Tests.Text;

/// <summary>The coverage of a glyph atlas and its mipmap chain, made on the CPU.</summary>
public sealed class CoverageImageTests
{
    [Theory]
    [InlineData(2, 2, new byte[] { 0, 255, 255, 255 }, new byte[] { 191 })]
    [InlineData(4, 2, new byte[] { 10, 20, 30, 40, 50, 60, 70, 80 }, new byte[] { 35, 55 })]
    [InlineData(2, 4, new byte[] { 0, 4, 8, 12, 100, 100, 200, 200 }, new byte[] { 6, 150 })]
    // A side of 1 stays 1: the two texels of the other side make the next one (150.5 rounds up).
    [InlineData(2, 1, new byte[] { 100, 201 }, new byte[] { 151 })]
    [InlineData(1, 2, new byte[] { 0, 3 }, new byte[] { 2 })]
    [InlineData(1, 1, new byte[] { 77 }, new byte[] { 77 })]
    public void The_next_level_is_the_rounded_mean_of_the_texels_it_covers(int width, int height, byte[] level, byte[] expected)
    {
        var next = new byte[expected.Length];
        CoverageImage.Halve(level, width, height, next);
        Assert.Equal(expected, next);
    }

    [Theory]
    [InlineData(2048, 2048, 12)]
    [InlineData(512, 256, 10)]
    [InlineData(256, 512, 10)]
    [InlineData(3, 1, 2)]
    [InlineData(1, 1, 1)]
    public void A_full_chain_goes_down_to_one_texel_along_the_longer_side(int width, int height, int levels)
    {
        Assert.Equal(levels, CoverageImage.LevelCount(width, height));
    }

    [Fact]
    public void Coverage_is_the_atlas_alpha_followed_by_each_smaller_level()
    {
        // A 4 × 2 grey-and-alpha atlas: the grey is ignored, the alpha is the coverage.
        byte[] alpha = [0, 40, 80, 120, 160, 200, 240, 255];
        var grayAlpha = alpha.SelectMany(a => new byte[] { 255, a }).ToArray();
        var chain = new byte[CoverageImage.BytesOf(4, 2, 3)];
        var single = new byte[CoverageImage.BytesOf(4, 2, 1)];

        CoverageImage.Extract(grayAlpha, 4, 2, 3, chain);
        CoverageImage.Extract(grayAlpha, 4, 2, 1, single);

        Assert.Equal([.. alpha, 100, 174, 137], chain);
        Assert.Equal(alpha, single);
    }
}
