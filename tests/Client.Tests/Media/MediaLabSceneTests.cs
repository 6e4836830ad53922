using Client.Tests.Golden;
using Client.Tests.Scenes;
using Client.Tests.Smoke;

namespace Client.Tests.Media;

/// <summary>The media lab: zibbet pictures of every format from the embedded engine's loopback store on the still road,
/// read back from the Permanent folder when the store is not there, and the GIF and WebP playing on the media road.</summary>
[Trait("Lane", "3")]
public sealed class MediaLabSceneTests
{
    // The two animations fill the bottom row (from y 480 of 720); above it everything is still.
    private const int AnimatedTop = 480, AnimatedBottom = 690;
    private const int LoadFrames = 30000;

    private const string Downloaded = "[PersistentImageLoader] Downloading from web: ";

    [Fact]
    public void Pictures_load_once_from_the_store_then_from_the_permanent_folder_and_the_animations_play()
    {
        var artifacts = RepoPaths.FreshArtifacts("media-lab");
        var data = RepoPaths.FreshScratch("media-lab-data");
        // The second run meets the same addresses: the store keeps its port.
        var options = new SceneRunOptions
        {
            Scene = "media-lab",
            Windowed = true,
            DrawShotsOnly = true,
            DataFolder = data,
            ObjectStorePort = SceneFixture.FreeStorePort(),
            Verbose = ["PersistentImageLoader"],
        };
        PngImage a, b;
        using (var app = new SceneFixture(options))
        {
            // The pictures come over the loopback store and are decoded on the pool, beside frames that cost almost nothing
            // here: the bound is generous in frames so that a busy pool is not taken for a lost load.
            app.Until(() => app.LinesContaining("[MediaLab] ready: 4 stills, 2 animations") == 1, LoadFrames, "the media lab ready");
            app.Step(30);
            a = PngImage.Load(app.Shot(Path.Combine(artifacts, "media-lab-a.png")));
            app.Step(14);
            b = PngImage.Load(app.Shot(Path.Combine(artifacts, "media-lab-b.png")));
            Assert.Equal(4, app.LinesContaining(Downloaded));
        }
        Assert.True(ReferenceImages.DifferentShare(a, b, AnimatedTop, AnimatedBottom) > 0.01, "The animations show the same frames 15 frames apart");
        Assert.True(ReferenceImages.DifferentShare(a, b, 0, AnimatedTop) < 0.001, "The still pictures changed between the screenshots");
        Assert.Null(GoldenParts.Check("media-lab-stills", Path.Combine(artifacts, "media-lab-a.png"), GoldenParts.Rows(a, 0, AnimatedTop)));

        // The store is gone: its port answers every request with 503.
        using (var app = new SceneFixture(options with { ObjectStoreDown = true }))
        {
            app.Until(() => app.LinesContaining("[MediaLab] still ") == 4, LoadFrames, "the four stills");
            app.Step(30);
            var offline = PngImage.Load(app.Shot(Path.Combine(artifacts, "media-lab-offline.png")));
            Assert.Equal(4, app.LinesContaining("[PersistentImageLoader] Successfully loaded from disk: "));
            Assert.Equal(0, app.LinesContaining(Downloaded));
            // The four stills (rows above the animations' captions) look the same read from disk.
            Assert.True(ReferenceImages.DifferentShare(a, offline, 40, 470) < 0.005, "The stills read from disk differ from the downloaded ones");
        }
    }
}
