using System.Diagnostics;
using System.Globalization;
using Client.Backend.Config;
using Client.Tests.Accounts.SignIn;

namespace Client.Tests.Smoke;

/// <summary>The media lab under the test display: zibbet pictures of every format from the embedded engine's loopback
/// store on the still road, read back from the Permanent folder when the store is not there, and the GIF and WebP
/// playing on the media road.</summary>
[Trait("Lane", "3")]
public sealed class MediaLabSmokeTests
{
    // The two animations fill the bottom row (from y 480 of 720); above it everything is still.
    private const int AnimatedTop = 480, AnimatedBottom = 690;

    [Fact]
    public void Pictures_load_once_from_the_store_then_from_the_permanent_folder_and_the_animations_play()
    {
        GameProcess.AssertDisplay();
        var artifacts = RepoPaths.FreshArtifacts("media-lab");
        var data = RepoPaths.FreshScratch("media-lab-data");
        // A store of our own on a free port: other games on the machine may hold the default one.
        var port = FreeLoopbackPort.Pick();
        Action<ProcessStartInfo> onOurStore = info => info.Environment[ObjectStorePortSetting.Variable] = port.ToString(CultureInfo.InvariantCulture);
        var first = Path.Combine(artifacts, "media-lab-a.png");
        var second = Path.Combine(artifacts, "media-lab-b.png");
        using (var game = GameProcess.Start([
                   "--scene", "media-lab", "--frames", "600", "--fixed-step", "--verbose", "PersistentImageLoader",
                   "--screenshot-at", $"560:{first}", "--screenshot-at", $"575:{second}", "--data-dir", data,
               ], onOurStore))
        {
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), $"The media lab did not quit. Output:\n{game.Output}");
            Assert.True(game.ExitCode == 0, $"Exit code {game.ExitCode}. Output:\n{game.Output}");
            Assert.True(game.Lines.Any(l => l.Contains("[MediaLab] ready: 4 stills, 2 animations", StringComparison.Ordinal)), game.Output);
            Assert.Equal(4, game.Lines.Count(l => l.Contains("[PersistentImageLoader] Downloading from web: ", StringComparison.Ordinal)));
        }
        var a = PngImage.Load(first);
        var b = PngImage.Load(second);
        Assert.True(ReferenceImages.DifferentShare(a, b, AnimatedTop, AnimatedBottom) > 0.01, "The animations show the same frames 15 frames apart");
        Assert.True(ReferenceImages.DifferentShare(a, b, 0, AnimatedTop) < 0.001, "The still pictures changed between the screenshots");
        ReferenceImages.AssertMatches(first, "media-lab.png", 0, AnimatedTop);

        var offline = Path.Combine(artifacts, "media-lab-offline.png");
        // The store is gone: its port answers every request with 503 (and the engine cannot bind it).
        using var gone = new System.Net.HttpListener();
        gone.Prefixes.Add($"http://127.0.0.1:{port}/");
        gone.Start();
        _ = Task.Run(async () =>
        {
            while (gone.IsListening)
            {
                try
                {
                    var context = await gone.GetContextAsync();
                    context.Response.StatusCode = 503;
                    context.Response.Close();
                }
                catch (Exception) when (!gone.IsListening)
                {
                    return;
                }
                catch (System.Net.HttpListenerException)
                {
                    return;
                }
            }
        });
        using (var game = GameProcess.Start([
                   "--scene", "media-lab", "--frames", "240", "--fixed-step", "--verbose", "PersistentImageLoader",
                   "--screenshot-at", $"220:{offline}", "--data-dir", data,
               ], onOurStore))
        {
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), $"The media lab did not quit. Output:\n{game.Output}");
            Assert.Equal(0, game.ExitCode);
            Assert.Equal(4, game.Lines.Count(l => l.Contains("[PersistentImageLoader] Successfully loaded from disk: ", StringComparison.Ordinal)));
            Assert.DoesNotContain(game.Lines, l => l.Contains("[PersistentImageLoader] Downloading from web: ", StringComparison.Ordinal));
            Assert.Equal(4, game.Lines.Count(l => l.Contains("[MediaLab] still ", StringComparison.Ordinal)));
        }
        // The four stills (rows above the animations' captions) look the same read from disk.
        Assert.True(ReferenceImages.DifferentShare(a, PngImage.Load(offline), 40, 470) < 0.005, "The stills read from disk differ from the downloaded ones");
    }
}
