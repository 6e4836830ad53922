using Client.DevTools;
using Client.Presentation.Widgets;
using Client.Tests.Content;
using Client.Tests.Scenes;
using Client.Tests.Smoke;

namespace Client.Tests.Presentation.Widgets;

/// <summary>The widget gallery drawn on the fixed step: it draws its elements, slides the modal and the bottom sheet in
/// and out, awaits the overlay fade, and its Modal button opens the modal again under the pointer.</summary>
public sealed class WidgetGallerySceneTests
{
    // Fixed 60 frames per second: modal in at 2.2 s, out at 3.4 s; sheet in at 4.2 s, out at 5.4 s; overlay from 6.2 s.
    private const int GalleryFrame = 120;
    private const int ModalFrame = 180;
    private const int AfterModalFrame = 240;
    private const int SheetFrame = 300;
    private const int OverlayFrame = 392;
    private const int TotalFrames = 600;

    [Fact]
    public void Gallery_draws_the_elements_and_slides_the_modal_and_sheet_in_and_out()
    {
        var artifacts = RepoPaths.FreshArtifacts("widget-gallery");
        using var app = new SceneFixture(new SceneRunOptions { Scene = WidgetGallery.SceneName, Windowed = true, DrawShotsOnly = true });
        var gallery = app.UntilFound<WidgetGalleryController>(60);
        var root = gallery.Document!.RootVisualElement;
        var modal = root.Q<Modal>("DemoModal")!;
        var overlay = OverlayController.Instance!;
        var overlayShown = false;

        // The frames the gallery shows each stage at (counted from 1, as the command line's shots are).
        var images = new Dictionary<string, PngImage>();
        foreach (var (frame, name) in new[] { (GalleryFrame, "gallery"), (ModalFrame, "modal-shown"), (AfterModalFrame, "modal-hidden"), (SheetFrame, "sheet-shown"), (OverlayFrame, "overlay") })
        {
            StepWatchingOverlay(frame - 1 - app.Frame);
            images[name] = PngImage.Load(app.Shot(Path.Combine(artifacts, name + ".png")));
        }
        app.Until(() => gallery.Played.Contains("Done"), TotalFrames - app.Frame, "the gallery's autoplay to finish");
        Assert.True(overlayShown, "The overlay never faded in");
        Assert.False(overlay.overlayVisualEl!.ClassListContains("fade-in"), "The overlay did not fade out again");

        // The real pointer reaches the document: the "Modal" button opens the modal again.
        app.Click(root.Q<CustomButton>("OpenModal")!.innerButton);
        app.Until(() => gallery.Played.Count(s => s == "Modal sliding in") >= 2, 60, "the Modal button to open the modal");
        app.Step(TotalFrames - app.Frame);
        app.Shot(Path.Combine(artifacts, "last-frame.png"));
        Assert.Equal(Runtime.UIDocuments.DisplayStyle.Flex, modal.Style.Display);

        Assert.Equal((405, 720), (images["gallery"].Width, images["gallery"].Height));
        Assert.True(LabChecks.Colours(images["gallery"]) > 60, $"The gallery is (nearly) blank: {LabChecks.Colours(images["gallery"])} colours");

        // The modal box sits in the middle of the screen; the sheet at the bottom.
        var middle = (X: 60, Y: 290, W: 285, H: 120);
        var bottom = (X: 20, Y: 560, W: 365, H: 140);
        Assert.True(Difference(images["gallery"], images["modal-shown"], middle) > 25, "The modal region did not change when the modal was shown");
        Assert.True(Difference(images["gallery"], images["modal-hidden"], middle) < 6, "The modal region did not come back once the modal was hidden");
        Assert.True(Difference(images["gallery"], images["sheet-shown"], bottom) > 25, "The bottom region did not change when the sheet was shown");
        Assert.True(Mean(images["overlay"]) < Mean(images["gallery"]) * 0.5, "The overlay did not darken the screen");

        foreach (var step in new[] { "Modal sliding in", "Modal show complete", "Modal hidden", "Sheet sliding in", "Sheet hidden", "Done", "Shake started" })
            Assert.Contains(step, gallery.Played);
        // Slides in 0.4 s (the exact end lands one frame after the last eased step) and out 0.3 s (after the 1 ms delay),
        // in game time.
        foreach (var (step, low, high) in new[] { ("Modal at rest", 0.38, 0.46), ("Modal hidden", 0.3, 0.38), ("Sheet at rest", 0.38, 0.46), ("Sheet hidden", 0.3, 0.38) })
        {
            Assert.True(gallery.Durations.ContainsKey(step), $"No \"{step}\" step. Played: {string.Join(", ", gallery.Played)}");
            Assert.InRange(gallery.Durations[step], low, high);
        }
        // The markup attributes reached the classes the style sheets match.
        foreach (var (element, classes) in new[]
                 {
                     ("PlayButton", new[] { "ovik-button-root", "button-root-type--default", "button-root-size--52", "ovik-button", "button-variant--rounded", "button-type--default", "button-color--yellow", "button-size--52", "button-icon-position--left" }),
                     ("TelegramButton", ["button-icon-position--right", "button-color--telegram", "button-size--42"]),
                     ("StarButton", ["button-root-type--default", "button-root-type--icon", "button-type--icon", "button-color--dark"]),
                     ("SmallBooster", ["ovik-booster", "booster-size--small", "booster-appearance--default"]),
                     ("ChipsBooster", ["ovik-booster", "booster-size--default", "booster-appearance--button"]),
                 })
        {
            var shown = root.Q(element);
            Assert.True(shown != null, $"No element {element} in the gallery");
            var carried = shown is CustomButton button ? button.GetClasses().Concat(button.innerButton.GetClasses()) : shown!.GetClasses();
            foreach (var c in classes) Assert.Contains(c, carried);
        }
        // Awaited: the show completes when the 0.35 s opacity transition ends, not at once.
        Assert.True(gallery.Durations.ContainsKey("Overlay shown"), "The overlay's show was not awaited");
        Assert.InRange(gallery.Durations["Overlay shown"], 0.3, 0.6);
        Assert.True(gallery.Durations.ContainsKey("Overlay hidden"), "The overlay's hide was not awaited");
        Assert.DoesNotContain(app.Logs.Lines, l => l.Contains("Exception", StringComparison.Ordinal));

        void StepWatchingOverlay(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                app.Step();
                overlayShown |= overlay.overlayVisualEl?.ClassListContains("fade-in") == true;
            }
        }
    }

    /// <summary>Mean absolute difference per channel over a region.</summary>
    private static double Difference(PngImage a, PngImage b, (int X, int Y, int W, int H) region)
    {
        double sum = 0;
        var n = 0;
        for (var y = region.Y; y < region.Y + region.H; y += 2)
        for (var x = region.X; x < region.X + region.W; x += 2)
        {
            var (r0, g0, b0) = a[x, y];
            var (r1, g1, b1) = b[x, y];
            sum += Math.Abs(r0 - r1) + Math.Abs(g0 - g1) + Math.Abs(b0 - b1);
            n += 3;
        }
        return sum / n;
    }

    private static double Mean(PngImage image)
    {
        double sum = 0;
        var n = 0;
        for (var y = 0; y < image.Height; y += 4)
        for (var x = 0; x < image.Width; x += 4)
        {
            var (r, g, b) = image[x, y];
            sum += r + g + b;
            n += 3;
        }
        return sum / n;
    }
}
