/*
 * Checks that enabling a VideoPreparer makes the frame player on the same object load its frames
 * and start playing a little later, without a direct call to play.
 */
using Client.Media.Video;
using Runtime.Core;
using Runtime.Animation;
using Runtime.Rendering;

namespace Client.Tests.Media;

public sealed class VideoPreparerTests : MediaTest
{
    [Fact]
    public void Enabling_prepares_the_video_and_it_plays_once_prepared()
    {
        var frames = Enumerable.Range(0, 3).Select(_ => Texture.FromPixels(2, 2, new byte[16])).ToList();
        var loads = 0;
        var obj = new SceneObject("Video");
        var player = obj.AddComponent<VideoFramePlayer>(p =>
        {
            p.FrameSource = () =>
            {
                loads++;
                return frames;
            };
            p.TargetTexture = new RenderTexture(2, 2);
            p.FrameRate = 10;
        });
        obj.AddComponent<VideoPreparer>();

        Assert.False(player.IsPlaying);
        Loop.RunFrames(2);
        Assert.True(player.IsPrepared);
        Assert.True(player.IsPlaying);

        // Switching the object off and on must resume playing from the frames already loaded, so
        // the source is still called only once.
        obj.SetActive(false);
        obj.SetActive(true);
        Loop.RunFrames(2);
        Assert.Equal(1, loads);
        Assert.True(player.IsPlaying);
    }
}
