/*
 * Measures the cropper and the creation from the inside out: first the bare crop, then a preview
 * update in a small panel, then the wizard's full create against an engine started for the run.
 * One large picture feeds all three stages. The engine must be configured and started, and a guest
 * signed in, before the store and the wizard are added. Backend tasks are awaited by running
 * frames through Wait, so the loop keeps turning while an upload or a create is under way.
 */
using System.Diagnostics;
using System.Globalization;
using Client.Accounts.Tokens;
using Client.Backend.Methods;
using Client.Backend.Native;
using Client.Content.Creation;
using Client.Content.Cropper;
using Client.Content.Scenes;
using Client.DevTools.Creation;
using LocalEngine.Core;
using LocalEngine.Host;
using Runtime.Core;
using Runtime.Platform;
using Runtime.Rendering;
using Runtime.Timing;
using Runtime.UIDocuments;

namespace Bench;

/// <summary>
/// The creation's pixel work and its whole create operation: the cropper's result of a 4000 × 3000 picture cut to
/// 3000 × 3000, one preview update of the poster cropper's frame, and the create operation from a 4000 × 3000 pick
/// (two GPU scalings, two JPEG encodes, two loopback uploads to the embedded engine's store, the create) on the main
/// loop. Needs a window for the scalings: run under xvfb-run.
/// </summary>
public static class CreationBench
{
    private const int Runs = 7, Creations = 5;

    public static int Run()
    {
        using var loop = new GameLoop(new FixedStepFrameClock(60));
        using var host = PlatformHost.Attach(loop, new WindowOptions { Title = "ZibbetGame Bench", Width = 405, Height = 720, TargetFps = 0, Antialiasing = false });
        if (!AppWindow.IsOpen)
        {
            Console.Error.WriteLine("[Bench] no window: the scalings need a display");
            return 1;
        }
        // The same texture serves the crops, the preview and all five creations, so nothing along
        // the way may dispose it.
        var picture = Texture.FromPixels(4000, 3000, CreationFixtures.Draw(4000, 3000, 0), "pick", keepCpuCopy: true);

        // An untimed crop first, so one-time costs stay out of the samples. The square is centred:
        // 500 pixels are left over on either side of 3,000.
        ImageCropper.CropPixels(picture, new PixelRect(500, 0, 3000, 3000)).Dispose();
        var crop = SampleStats.Measure(Runs, _ => ImageCropper.CropPixels(picture, new PixelRect(500, 0, 3000, 3000)).Dispose());
        Line($"GetImage 4000x3000 -> 3000x3000: median {crop.Median:0.0} ms, max {crop.Max:0.0} ms");

        var panel = new UIPanel();
        var cropper = new ImageCropper { AspectRatio = 1f, PaddingLeft = 24, PaddingRight = 24, ClipImage = true, MaxZoom = 6, Rounded = true, RenderPreview = true };
        panel.Root.Add(cropper);
        // The picture is set only after two refreshes, when the cropper has a laid-out frame to
        // fit it into; the six passes after that let the layout and the scheduled work settle.
        for (var i = 0; i < 8; i++)
        {
            panel.SetTime(i * 5);
            panel.Refresh(405, 500);
            panel.RunScheduler();
            if (i == 1) cropper.SetImage(picture);
        }
        cropper.UpdatePreview();
        // An update is much shorter than a crop, so it gets four times the runs, 28 samples; the
        // call before it is the untimed first one.
        var preview = SampleStats.Measure(Runs * 4, _ => cropper.UpdatePreview());
        Line($"preview update ({cropper.FrameRect.Width:0}x{cropper.FrameRect.Height:0}): median {preview.Median:0.00} ms, max {preview.Max:0.00} ms");

        var data = Directory.CreateTempSubdirectory("zibbet-bench-creation");
        try
        {
            // Settings must be in place before Initialize starts the engine. The database lies in
            // the temporary directory, so each run begins with an empty one.
            EmbeddedEngine.TryConfigure(new EngineSettings { DatabasePath = Path.Combine(data.FullName, "engine.db"), ObjectStorePort = 0, ProvidersPort = 0 });
            if (!EngineKitInitializer.Initialize())
            {
                Console.Error.WriteLine("[Bench] the engine did not start");
                return 1;
            }
            var pair = Wait(loop, AuthBackend.GuestAuth(Guid.NewGuid()));
            AuthBackend.SetJwtAuth(pair);
            ContentScenes.AddStore(SceneManagerScene(loop));
            var wizard = ContentScenes.AddCreation(n => new SceneObject(n));
            loop.RunFrames(3);
            var times = new List<double>();
            for (var i = 0; i < Creations; i++)
            {
                // The inputs are set anew for each creation, with a symbol of its own from BENCH0
                // to BENCH4. The file's crop is centred too, (4000 - 1688) / 2 = 1156, and is
                // close to 9:16. Both crops are made before the watch starts, so their cost is not
                // counted again.
                wizard.Image.Value = picture;
                wizard.File.Value = ImageCropper.CropPixels(picture, new PixelRect(1156, 0, 1688, 3000));
                wizard.Poster.Value = ImageCropper.CropPixels(picture, new PixelRect(500, 0, 3000, 3000));
                wizard.TokenSymbol.Value = "BENCH" + i;
                var watch = Stopwatch.StartNew();
                Wait(loop, wizard.CreateZibbet());
                times.Add(watch.Elapsed.TotalMilliseconds);
                // A finished task is not taken as proof: the mutation itself must report success,
                // and a missing store counts as a failure. One failed creation ends the run with
                // code 1, as a median over the rest would mislead.
                if (Client.Content.Store.ZibbetStore.Instance?.CreateZibbetMutation.IsSuccess.Value != true)
                {
                    Console.Error.WriteLine("[Bench] the creation did not succeed");
                    return 1;
                }
            }
            var create = new SampleStats(times);
            Line($"CreateZibbet from a 4000x3000 pick: median {create.Median:0} ms, max {create.Max:0} ms");
        }
        finally
        {
            // Reached on the early returns as well. A file that is still in use raises an
            // IOException, which is ignored: the directory then stays behind and the exit code is
            // unchanged.
            try
            {
                data.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return 0;
    }

    /// <summary>
    /// Runs a frame before reading the active scene, so the store is added to the scene that is
    /// active after that frame.
    /// </summary>
    private static Runtime.Scenes.Scene SceneManagerScene(GameLoop loop)
    {
        loop.RunFrame();
        return Runtime.Scenes.SceneManager.ActiveScene;
    }

    private static T Wait<T>(GameLoop loop, Task<T> task)
    {
        // The cast picks the overload for a plain Task; without it this method would call itself
        // without end.
        Wait(loop, (Task)task);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Runs frames instead of blocking, because work that continues on the main loop could never
    /// finish while this thread stood still.
    /// </summary>
    private static void Wait(GameLoop loop, Task task)
    {
        while (!task.IsCompleted) loop.RunFrame();
        // Throws the task's own exception if it failed, not one wrapped in an AggregateException,
        // so a failed call ends the bench with its real cause.
        task.GetAwaiter().GetResult();
    }

    private static void Line(string text) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[Bench] creation: {text}"));
}
