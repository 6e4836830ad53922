/*
 * Checks how animated frames advance over time, first on GeneralAnimatedFramesPlayer with a
 * recording renderer, then on the AnimatedFramesPlayer component with a real image. A test builds
 * a player, calls Play and steps the loop with Frames, which sets how much time each step takes.
 * The player's routine runs on the host component, and the Recorder keeps every texture it is
 * given, so the expected lists are the indices of the frames shown, in order.
 */
using Client.Media.Loading;
using Client.Media.Players;
using Runtime.Core;
using Runtime.Rendering;

namespace Client.Tests.Media;

public sealed class FramePlayerTests : MediaTest
{
    /// <summary>
    /// Four separate textures, so that Recorder.Indices can tell which frame was shown.
    /// </summary>
    private readonly Texture[] _frames = Enumerable.Range(0, 4).Select(i => Texture.FromPixels(1, 1, new byte[4], "f" + i)).ToArray();
    private readonly Recorder _shown = new();
    private readonly Component _host;

    public FramePlayerTests() => _host = new SceneObject("Player").AddComponent<Host>();

    private GeneralAnimatedFramesPlayer Player(int[]? durations, int loopCount, int frameCount = 4)
    {
        var player = new GeneralAnimatedFramesPlayer();
        player.Initialize(_frames.Take(frameCount).ToList(), durations, loopCount, _shown, new ComponentRoutineRunner(_host));
        return player;
    }

    /// <summary>
    /// By default one step lasts 0.1 s, the same as a 100 ms frame, so n steps mean n advances. The
    /// step length stays on the clock until the next call.
    /// </summary>
    private void Frames(int n, double seconds = 0.1)
    {
        Clock.FrameSeconds = seconds;
        Loop.RunFrames(n);
    }

    [Fact]
    public void One_pass_shows_the_other_frames_and_stops_on_the_last()
    {
        var player = Player([100, 100, 100, 100], loopCount: 1);
        player.Play();

        // Three advances reach the last frame; the other steps show that nothing more is drawn
        // after it.
        Frames(12);

        Assert.Equal([0, 1, 2, 3], _shown.Indices(_frames));
        Assert.False(player.IsPlaying);
        Assert.Equal(3, player.CurrentFrame);
    }

    [Fact]
    public void Loop_count_zero_cycles_without_end()
    {
        var player = Player([100, 100, 100, 100], loopCount: 0);
        player.Play();

        // Frame 0 is there from the start and ten steps add ten more, which makes eleven entries
        // over almost three passes.
        Frames(10);

        Assert.Equal([0, 1, 2, 3, 0, 1, 2, 3, 0, 1, 2], _shown.Indices(_frames));
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void A_single_frame_is_shown_once_and_never_plays()
    {
        var player = Player(null, 0, frameCount: 1);
        player.Play();
        Frames(5);

        Assert.Equal([0], _shown.Indices(_frames));
        Assert.False(player.IsPlaying);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(new[] { 300 })]
    public void Frames_without_a_duration_last_100_ms(int[]? durations)
    {
        // With only 300 given, frame 0 lasts three steps and the others fall back to 100 ms, so
        // five steps reach frame 3. With null, five steps make five advances and wrap round to
        // frame 1.
        var player = Player(durations, 0);
        player.Play();

        Frames(5);

        var expected = durations == null ? new[] { 0, 1, 2, 3, 0, 1 } : new[] { 0, 1, 2, 3 };
        Assert.Equal(expected, _shown.Indices(_frames));
    }

    [Fact]
    public void A_hitch_advances_one_frame_only()
    {
        var player = Player([100, 100, 100, 100], 0);
        player.Play();

        // Half a second covers five durations, yet just one frame follows; time lost in a hitch is
        // not caught up.
        Frames(1, seconds: 0.5);

        Assert.Equal([0, 1], _shown.Indices(_frames));
    }

    [Fact]
    public void Stop_then_play_keeps_the_frame_until_the_first_duration_then_shows_frame_one()
    {
        var player = Player([100, 100, 100, 100], 0);
        player.SetFrame(3);
        player.Stop();
        _shown.Clear();

        // Play counts from frame 0 again but does not draw it: nothing is shown at 0.05 s, and at
        // 0.1 s frame 1 follows, although frame 3 was the last one set.
        player.Play();
        Frames(1, seconds: 0.05);
        Assert.Empty(_shown.Shown);
        Frames(1, seconds: 0.05);

        Assert.Equal([1], _shown.Indices(_frames));
    }

    /// <summary>
    /// With four frames the valid indices are 0 to 3; these two lie just outside at either end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void Frames_outside_the_list_are_ignored(int index)
    {
        var player = Player(null, 0);
        player.SetFrame(2);

        player.SetFrame(index);

        Assert.Equal(2, player.CurrentFrame);
    }

    [Fact]
    public void A_target_that_is_gone_stops_the_playing()
    {
        var player = Player(null, 0);
        player.Play();
        // The target goes invalid while the player is running, so the playing routine itself has
        // to notice it.
        _shown.Valid = false;

        Frames(2);

        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void The_component_plays_a_media_handle_on_its_image_and_keeps_speed_at_least_a_tenth()
    {
        var image = new SceneObject("Image").AddComponent<Runtime.Canvas.UIImage>();
        var player = new SceneObject("Animated").AddComponent<AnimatedFramesPlayer>();
        player.targetUIImage = image;
        using var handle = new AnimatedMediaHandle("u", _frames.ToList(), [100, 100, 100, 100], 0, AnimatedMediaHandle.MediaType.AnimatedGif);
        ImageUseCounterCountFor(handle);

        player.Initialize(handle);
        Frames(3);

        Assert.True(player.IsPlaying);
        // Compares with the player's current frame rather than a fixed index, so the check does
        // not depend on how many advances three steps make.
        Assert.Same(_frames[player.CurrentFrame], image.Texture);
        player.SetSpeed(0.05f);
        Assert.Equal(0.1f, player.speedMultiplier);
    }

    [Fact]
    public void Without_any_target_the_component_says_so_and_never_plays()
    {
        var player = new SceneObject("Animated").AddComponent<AnimatedFramesPlayer>();

        player.Initialize(_frames, null, 0);
        player.Play();

        Assert.Contains("[AnimatedFramesPlayer] No valid renderer found", Logs.Lines);
        Assert.False(player.IsPlaying);
        // The cast picks the overload that takes a handle; a bare null would not say which one is
        // meant.
        player.Initialize((AnimatedMediaHandle?)null);
        Assert.Contains("[AnimatedFramesPlayer] AnimatedMediaHandle is null", Logs.Lines);
    }

    // A handle made by hand holds no count of its own making; give it the one its Dispose releases.
    private static void ImageUseCounterCountFor(AnimatedMediaHandle handle) => ZibbetImageLoader.Count(handle.Url);

    private sealed class Host : Component
    {
    }

    /// <summary>
    /// Stands in for a real target: it logs each texture, and a test can set Valid to false to act
    /// as if the target were gone.
    /// </summary>
    private sealed class Recorder : IFrameRenderer
    {
        public readonly List<Texture> Shown = [];
        public bool Valid { get; set; } = true;
        public bool IsValid => Valid;

        public void ApplyFrame(Texture texture, AnimatedMediaHandle.MediaType mediaType) => Shown.Add(texture);

        public void Clear() => Shown.Clear();

        /// <summary>
        /// Gives the position of each shown texture in the given frames, or -1 for one that is not
        /// among them.
        /// </summary>
        public int[] Indices(Texture[] frames) => Shown.Select(t => Array.IndexOf(frames, t)).ToArray();
    }
}
