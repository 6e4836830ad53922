/*
 * Checks the animation timings, which are read through a static class from a settings asset. The
 * constructor puts in a fresh asset and Dispose takes it out again, because the asset in use is
 * shared static state.
 */
using Client.Session.Options;

namespace Client.Tests.Session.Options;

public sealed class AnimationTimingsTests : IDisposable
{
    private readonly AnimationTimingsSO _asset = new();

    public AnimationTimingsTests() => AnimationTimings.Use(_asset);

    public void Dispose() => AnimationTimings.Use(null);

    [Theory]
    [InlineData(1f, 0.7f, 0.35f, 1.1f)]
    [InlineData(5f, 0.14f, 0.07f, 0.22f)]
    public void Scaled_delays_follow_the_speed_and_tween_times_do_not(float speed, float baseDelay, float halved, float oneAndATenth)
    {
        _asset.AnimationSpeedInternal = speed;
        Assert.Equal(baseDelay, AnimationTimings.BaseActionDelay, 5);
        Assert.Equal(halved, AnimationTimings.BaseDelayHalved, 5);
        Assert.Equal(oneAndATenth, AnimationTimings.GetSeconds(1.1f), 5);
        Assert.Equal(0.5f, AnimationTimings.CardDestructionTime);
        Assert.Equal(0.3f, AnimationTimings.ScoreMoveTime);
    }

    [Fact]
    public void Waits_are_reused_by_exact_duration()
    {
        Assert.Same(AnimationTimings.GetWait(0.35f), AnimationTimings.GetWait(0.35f));
        Assert.NotSame(AnimationTimings.GetWait(0.35f), AnimationTimings.GetWait(0.350001f));
    }

    [Fact]
    public void The_shipped_asset_loads_from_the_resources()
    {
        // With no asset set, Config has to find the shipped one itself.
        AnimationTimings.Use(null);
        Assert.NotNull(AnimationTimings.Config);
        Assert.Equal(0.07f, AnimationTimings.BetweenCardsDelay, 5);
    }
}
