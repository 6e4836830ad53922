/*
 * Checks the numbers behind vertex animation textures and the animator that writes them to a
 * material. A clip derives its frame total, rate and rows per frame from the bake settings; the
 * animator selects a clip, copies these values into shader properties and plays it as a routine.
 * No window is needed, since the cases read the properties back from the material.
 */
using Client.Media.Vat;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.Tests.Media;

public sealed class VatTests : MediaTest
{
    /// <summary>
    /// By default 60 frames at 30 per second match the length of 2 seconds, and the texture is 64
    /// wide for 1000 vertices.
    /// </summary>
    private static VATAnimationClip Clip(int frameCount = 60, int step = 1, int rate = 30, float length = 2f) =>
        new() { _VATTexture = Texture.FromPixels(64, 32, new byte[64 * 32 * 4]), _vertexCount = 1000, _frameCount = frameCount, _frameStep = step, _frameRate = rate, _animationLength = length };

    /// <summary>
    /// A step of 2 halves both numbers; in the second row 12.5 becomes 12.
    /// </summary>
    [Theory]
    [InlineData(120, 2, 30, 60, 15)]
    [InlineData(120, 2, 25, 60, 12)]
    public void Total_frames_and_frame_rate_follow_the_bake_step(int frames, int step, int rate, int total, int frameRate)
    {
        var clip = Clip(frames, step, rate);

        Assert.Equal((total, frameRate), (clip.TotalFrames, clip.FrameRate));
    }

    [Fact]
    public void A_thousand_vertices_on_a_64_wide_texture_take_16_rows_per_frame()
    {
        // 1000 / 64 = 15.625, and a partly filled row still takes a whole one.
        Assert.Equal(16f, Clip().RowsPerFrame);
    }

    [Fact]
    public void The_play_offset_puts_the_cycle_on_a_whole_pass_plus_the_compensation()
    {
        // 10 seconds at 15 frames per second are 150 frames, or 2.5 passes of 60. Half a pass is
        // needed to reach a whole one, and the compensation of 0.1 is added to it.
        Assert.Equal(0.5f + 0.1f, VATAnimator.PlayOffset(10, 15, 60, 0.1f), 5);
    }

    [Fact]
    public void Next_and_previous_wrap_around_the_list()
    {
        var animator = Animator(Clip(), Clip());

        Assert.Equal(1, animator.NextAnimation());
        Assert.Equal(0, animator.NextAnimation());
        Assert.Equal(1, animator.PreviousAnimation());
        // With a single clip, the next one is the same clip.
        Assert.Equal(0, Animator(Clip()).NextAnimation());
    }

    [Fact]
    public void A_finished_play_waits_the_length_less_the_compensation_and_stands_on_the_last_frame()
    {
        var animator = Animator(Clip(length: 2f));
        animator._errorCompensation = 0.1f;
        Clock.FrameSeconds = 0.1;
        var routine = animator.StartRoutine(animator.PlayFinishedAnimation(0));
        // Selecting a clip leaves it stopped, so a 0 before any frame has run shows that the
        // routine starts playing at once.
        Assert.Equal(0f, animator.Material!.GetFloat("_Is_Stop"));

        // The wait is 2 - 0.1 = 1.9 seconds, or 19 frames of 0.1. Checking at 18 and 20 leaves a
        // frame of slack on each side for rounding.
        Loop.RunFrames(18);
        Assert.True(routine.IsRunning);
        Loop.RunFrames(2);

        Assert.False(routine.IsRunning);
        Assert.Equal(1f, animator.Material.GetFloat("_Is_Stop"));
        Assert.Equal(60f, animator.Material.GetFloat("_Single_Frame"));
    }

    [Fact]
    public void Selecting_a_clip_writes_its_numbers_and_stands_on_frame_zero()
    {
        var animator = Animator(Clip(120, 2, 30));
        var m = animator.Material!;

        Assert.Equal((15f, 60f, 64f, 32f, 16f), (m.GetFloat("_Frame_Rate"), m.GetFloat("_Total_Frames"), m.GetFloat("_Texture_Width"), m.GetFloat("_Texture_Height"), m.GetFloat("_Rows_Per_Frame")));
        Assert.Equal((0f, 1f), (m.GetFloat("_Single_Frame"), m.GetFloat("_Is_Stop")));
    }

    private static VATAnimator Animator(params VATAnimationClip[] clips)
    {
        // The renderer and its material come first because the animator writes to that material.
        // Restarting the list then selects the first clip, so callers get an animator already
        // standing at index 0.
        var obj = new SceneObject("Receipt");
        obj.AddComponent<MeshRenderer>().Material = new Material();
        var animator = obj.AddComponent<VATAnimator>();
        animator._animationClipsList = [.. clips];
        animator.RestartAnimationList();
        return animator;
    }
}
