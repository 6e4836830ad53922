/*
 * Checks WebP decoding from the pure helpers up to the coroutine that makes textures. The helpers
 * get small arrays worked out by hand, while the decoder reads fixture files whose size, timing
 * and colours are known. Run waits for the raw decode, and RunUntil steps the loop until the
 * coroutine has ended.
 */
using Client.Media.Decoding;
using Runtime.Rendering;

namespace Client.Tests.Media;

public sealed class AnimatedWebPTests : MediaTest
{
    /// <summary>
    /// Reads from the test's output folder, so a new fixture has to be copied there by the build.
    /// </summary>
    internal static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Media", "Fixtures", name));

    /// <summary>
    /// Timestamps mark the end of each frame: 100, 150, 155 give steps of 100, 50 and 5, and the 5
    /// is raised to 10. The first step counts from 0, so a first timestamp of 4 also becomes 10.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 150, 155 }, new[] { 100, 50, 10 })]
    [InlineData(new[] { 4, 30 }, new[] { 10, 26 })]
    [InlineData(new[] { 0, 0 }, new[] { 10, 10 })]
    public void Durations_are_the_timestamp_steps_and_at_least_ten_ms(int[] timestamps, int[] durations)
    {
        Assert.Equal(durations, AnimatedWebP.DurationsFromTimestamps(timestamps));
    }

    [Fact]
    public void The_fixture_decodes_with_its_frames_durations_loop_count_and_rows_from_the_top()
    {
        var raw = Run(AnimatedWebP.DecodeRawAsync(Fixture("three-frames.webp")));

        Assert.Equal((8, 4, 3), (raw.width, raw.height, raw.loopCount));
        Assert.Equal([100, 50, 10], raw.durationsMs);
        Assert.Equal(3, raw.framesRgba.Count);
        // Frame 1 is green over white: the first row of the canvas is the picture's top.
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, raw.framesRgba[1][..4]);
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, raw.framesRgba[1][^4..]);
    }

    [Fact]
    public void A_still_webp_decodes_as_one_frame_of_the_canvas_size()
    {
        var raw = Run(AnimatedWebP.DecodeRawAsync(Fixture("still.webp")));

        Assert.Single(raw.framesRgba);
        Assert.Equal((8, 4), (raw.width, raw.height));
    }

    [Fact]
    public void Empty_input_is_refused_at_once()
    {
        // The exception comes from the call itself and not from the returned task, so the task is
        // discarded without being awaited.
        var e = Assert.Throws<ArgumentException>(() => { _ = AnimatedWebP.DecodeRawAsync([]); });
        Assert.StartsWith("Empty WebP data", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_routine_hands_every_texture_to_on_ready_once()
    {
        Texture[]? ready = null;
        int[]? durations = null;
        var calls = 0;
        var routine = new Runtime.Core.SceneObject("Decoder").AddComponent<Holder>()
            .StartRoutine(AnimatedWebP.CreateTexturesCoroutine(Fixture("three-frames.webp"), 2, (t, d, l) =>
            {
                ready = t;
                durations = d;
                calls++;
            }, false, true));

        // Waits for the routine's end, not for the first callback, so a second callback would be
        // counted as well.
        RunUntil(() => !routine.IsRunning);

        Assert.Equal(1, calls);
        Assert.Equal(3, ready!.Length);
        Assert.All(ready, t => Assert.Equal((8, 4), (t.Width, t.Height)));
        Assert.Equal([100, 50, 10], durations!);
    }

    [Fact]
    public void Flipping_moves_row_r_to_row_height_minus_one_minus_r()
    {
        // At a width of 1 each row is one 4-byte pixel; with a height of 3, row 0 moves to row 2
        // and row 1 stays.
        byte[] rows = [1, 1, 1, 1, 2, 2, 2, 2, 3, 3, 3, 3];

        Assert.Equal([3, 3, 3, 3, 2, 2, 2, 2, 1, 1, 1, 1], AnimatedWebP.FlipImageVertically(rows, 1, 3));
    }

    private sealed class Holder : Runtime.Core.Component
    {
    }
}
