/*
 * Plays four frames at 10 frames per second, first once and then looping, with each frame of the
 * loop moving the video on by one.
 */
using Runtime.Animation;
using Runtime.Core;
using Runtime.Rendering;

namespace Runtime.Tests.Animation;

public sealed class FrameSequencePlayerTests : LoopTest
{
    [Fact]
    public void Frame_sequence_plays_once_and_finishes_or_loops()
    {
        var frames = Enumerable.Range(0, 4).Select(_ => Texture.Solid(Color.White)).ToArray();
        var video = new SceneObject("video").AddComponent<FrameSequencePlayer>();
        video.Frames = frames;
        video.FrameRate = 10;
        var finished = 0;
        video.Finished += () => finished++;
        video.Play();
        Loop.RunFrames(2);
        Assert.Equal(2, video.CurrentFrame);
        Loop.RunFrames(5);
        // Seven loop frames are more than the four pictures, so the player stops and holds the
        // last one.
        Assert.Equal(3, video.CurrentFrame);
        Assert.False(video.IsPlaying);
        Assert.Equal(1, finished);
        video.Loop = true;
        video.Play();
        Loop.RunFrames(5);
        // Play starts again from picture 0, and 5 steps over 4 pictures come round to 1. Going
        // round does not raise Finished.
        Assert.Equal(1, video.CurrentFrame);
        Assert.Equal(1, finished);
    }
}
