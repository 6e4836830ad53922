/*
 * Treats a seeded 2D noise generator as a black box: it checks repeatability per seed, range and
 * average, the value at whole coordinates, smoothness and the answer to NaN. Several tests draw
 * their points from one fixed grid, so each run sees the same inputs and a failure can be
 * repeated. The static entry point is also held to the result of the shared default instance.
 */
using Runtime.Noise;

namespace Runtime.Tests.Noise;

public class PerlinNoiseTests
{
    /// <summary>
    /// X stays fixed while Y runs through its 200 values, so Take(2000) covers just the first 10
    /// columns, X from -17.3 to about -15.74.
    /// </summary>
    private static IEnumerable<(float X, float Y)> Grid()
    {
        for (int i = 0; i < 200; i++)
            for (int j = 0; j < 200; j++)
                yield return (i * 0.173f - 17.3f, j * 0.131f + 3.7f);
    }

    [Fact]
    public void Same_input_and_seed_give_the_same_value()
    {
        var a = new PerlinNoise(42);
        var b = new PerlinNoise(42);
        foreach (var (x, y) in Grid().Take(2000)) Assert.Equal(a.Sample(x, y), b.Sample(x, y));
        Assert.Equal(PerlinNoise.Noise(1.5f, 2.25f), PerlinNoise.Default.Sample(1.5f, 2.25f));
    }

    [Fact]
    public void Values_stay_in_zero_to_one_and_spread_around_one_half()
    {
        var values = Grid().Select(p => PerlinNoise.Default.Sample(p.X, p.Y)).ToArray();
        Assert.All(values, v => Assert.InRange(v, 0f, 1f));
        Assert.InRange(values.Average(), 0.45, 0.55);
        Assert.True(values.Max() - values.Min() > 0.6f, $"spread {values.Min()}..{values.Max()}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -7f)]
    [InlineData(-250f, 1000f)]
    public void Integer_lattice_points_are_one_half(float x, float y)
        => Assert.Equal(0.5f, PerlinNoise.Default.Sample(x, y), 6);

    [Fact]
    public void The_field_is_smooth()
    {
        foreach (var (x, y) in Grid().Take(5000))
            Assert.True(Math.Abs(PerlinNoise.Default.Sample(x, y) - PerlinNoise.Default.Sample(x + 0.001f, y)) < 0.01f);
    }

    [Fact]
    public void Different_seeds_give_different_fields()
    {
        var a = new PerlinNoise(1);
        var b = new PerlinNoise(2);
        Assert.Contains(Grid().Take(500), p => Math.Abs(a.Sample(p.X, p.Y) - b.Sample(p.X, p.Y)) > 0.05f);
    }

    [Fact]
    public void Non_finite_input_gives_the_midpoint()
        => Assert.Equal(0.5f, PerlinNoise.Default.Sample(float.NaN, 1f));
}
