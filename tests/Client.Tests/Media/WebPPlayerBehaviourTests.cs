/*
 * Checks the component that decodes a WebP and shows its frames on a UI image. Bytes are given to
 * LoadFromBytesAsync directly, or fetched from filePath once the frame loop runs. The cases then
 * move time by hand through Advance and read the frame index and the displayed texture.
 */
using Client.Media.Players;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.Tests.Media;

public sealed class WebPPlayerBehaviourTests : MediaTest
{
    private readonly WebPPlayerBehaviour _player;
    private readonly UIRawImage _image;

    /// <summary>
    /// Runs anew for each case, so settings such as the scale factor do not carry over.
    /// </summary>
    public WebPPlayerBehaviourTests()
    {
        var obj = new SceneObject("WebP");
        _image = obj.AddComponent<UIRawImage>();
        _player = obj.AddComponent<WebPPlayerBehaviour>();
        _player.targetUI = _image;
    }

    /// <summary>
    /// The fixture's frames are 8x4. The first row also sets a factor of 0.5, to show that it is
    /// ignored while scaling is off.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 8, 4)]
    [InlineData(true, 0.5f, 4, 2)]
    public void Frames_keep_their_size_unless_scaled_by_the_factor(bool scaling, float factor, int width, int height)
    {
        _player.enableScaling = scaling;
        _player.scaleFactor = factor;

        Run(_player.LoadFromBytesAsync(AnimatedWebPTests.Fixture("three-frames.webp")));

        Assert.Equal(3, _player.Frames.Count);
        Assert.All(_player.Frames, f => Assert.Equal((width, height), (f.Width, f.Height)));
        Assert.Same(_player.Frames[0], _image.Texture);
    }

    [Fact]
    public void The_file_s_loop_count_does_not_stop_the_playing()
    {
        _player.enableScaling = false;
        Run(_player.LoadFromBytesAsync(AnimatedWebPTests.Fixture("three-frames.webp")));
        var shown = new List<int>();

        for (var i = 0; i < 40; i++)
        {
            _player.Advance(0.1f);
            shown.Add(_player.FrameIndex);
        }

        Assert.Equal(3, _player.LoopCount);
        // Each call moves on by one frame, as 0.1 seconds covers even the longest duration. With
        // three frames, index 0 returns on every third call: 40 / 3 gives 13 times, well past the
        // file's loop count of 3.
        Assert.Equal(13, shown.Count(i => i == 0));
    }

    [Fact]
    public void A_single_frame_is_shown_as_a_still()
    {
        Run(_player.LoadFromBytesAsync(AnimatedWebPTests.Fixture("still.webp")));

        _player.Advance(1f);

        Assert.Single(_player.Frames);
        Assert.Equal(0, _player.FrameIndex);
        Assert.Same(_player.Frames[0], _image.Texture);
    }

    [Fact]
    public void A_later_load_destroys_the_earlier_frames_only_once_the_new_ones_are_in_place()
    {
        _player.enableScaling = false;
        Run(_player.LoadFromBytesAsync(AnimatedWebPTests.Fixture("three-frames.webp")));
        var first = _player.Frames.ToArray();
        // Two steps bring the index to 2, which would be out of range for the single frame loaded
        // next, so the load has to reset it to 0.
        _player.Advance(0.2f);
        _player.Advance(0.2f);

        Run(_player.LoadFromBytesAsync(AnimatedWebPTests.Fixture("still.webp")));

        Assert.All(first, f => Assert.True(f.IsDisposed));
        Assert.Equal(0, _player.FrameIndex);
        Assert.False(_player.Frames[0].IsDisposed);
    }

    [Fact]
    public void A_failed_download_logs_and_keeps_nothing()
    {
        _player.filePath = Server.Url("missing.webp");
        // The load starts from the frame loop and gives the caller no task to wait for, so the log
        // line serves as the signal that it has ended.
        Loop.RunFrame();

        RunUntil(() => Logs.Lines.Any(l => l.StartsWith("Failed to download WebP from URL: ", StringComparison.Ordinal)));

        Assert.Empty(_player.Frames);
    }
}
