/*
 * Runs the real game process on its widget-gallery scene and judges it from outside, by its log
 * lines and screenshots. The one test first builds the command line with a screenshot per checked
 * moment, then starts the game, waits for its scripted run to end and clicks a button with a real
 * pointer. Only after the process has quit by itself does it load the pictures and read the log.
 * Timing rests on the fixed step, which ties a frame number to a moment of the scripted run, so
 * the frame constants and the scene's schedule must change together.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Client.Tests.Smoke;

namespace Client.Tests.Presentation;

/// <summary>The widget gallery in a window under the test display: it draws its elements, slides the modal and the
/// bottom sheet in and out, and awaits the overlay fade.</summary>
public partial class WidgetGallerySmokeTests
{
    // Fixed 60 frames per second: modal in at 2.2 s, out at 3.4 s; sheet in at 4.2 s, out at 5.4 s; overlay from 6.2 s.
    private const int GalleryFrame = 120;
    /// <summary>
    /// Frame 180 is 3.0 s: the slide in that began at 2.2 s has ended and the slide out at 3.4 s
    /// has not begun.
    /// </summary>
    private const int ModalFrame = 180;
    /// <summary>
    /// Frame 240 is 4.0 s, in the short gap between the modal's slide out (3.4 s plus about 0.3 s)
    /// and the sheet's start at 4.2 s.
    /// </summary>
    private const int AfterModalFrame = 240;
    private const int SheetFrame = 300;
    /// <summary>
    /// Frame 392 is about 6.53 s, some 0.33 s into the 0.35 s fade, so the overlay is close to its
    /// full darkness.
    /// </summary>
    private const int OverlayFrame = 392;
    /// <summary>
    /// Ten seconds in all. The click on the Modal button must reach the game before this frame,
    /// because the process then quits.
    /// </summary>
    private const int TotalFrames = 600;

    /// <summary>
    /// Group 1 is the time in seconds; a number without a decimal part would not match.
    /// </summary>
    [GeneratedRegex(@"\[WidgetGallery\] Overlay shown after (\d+\.\d+) s")]
    private static partial Regex OverlayShown();

    /// <summary>
    /// Groups 1 and 2 joined by a space form the key looked up later, such as "Modal at rest";
    /// group 3 is the duration.
    /// </summary>
    [GeneratedRegex(@"\[WidgetGallery\] (Modal|Sheet) (at rest|hidden) after (\d+\.\d+) s")]
    private static partial Regex SlideTiming();

    [Fact]
    public void Gallery_draws_the_elements_and_slides_the_modal_and_sheet_in_and_out()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // Stops here with a usable hint, before a missing display can show up as a window that is
        // never found.
        Assert.False(string.IsNullOrEmpty(display), "No DISPLAY: run ./test.sh, which runs dotnet test under xvfb-run -a.");
        var artifacts = RepoPaths.FreshArtifacts("widget-gallery");
        string Shot(string name) => Path.Combine(artifacts, name + ".png");
        var args = new List<string> { "--scene", "widget-gallery", "--fixed-step", "--frames", TotalFrames.ToString(CultureInfo.InvariantCulture), "--data-dir", RepoPaths.FreshScratch("gallery-data") };
        foreach (var (frame, name) in new[] { (GalleryFrame, "gallery"), (ModalFrame, "modal-shown"), (AfterModalFrame, "modal-hidden"), (SheetFrame, "sheet-shown"), (OverlayFrame, "overlay") })
        {
            // The option is repeated for each picture, with the frame and the path in one value,
            // such as 180:<artifacts>/modal-shown.png.
            args.Add("--screenshot-at");
            args.Add($"{frame}:{Shot(name)}");
        }
        args.Add("--screenshot");
        args.Add(Shot("last-frame"));

        // Disposed at the end of the test even when an assertion fails on the way.
        using var game = GameProcess.Start(args);
        var window = Xdotool.FindWindow("ZibbetGame", game, GameProcess.Patience);
        // The pointer must move once before positions are trusted; an empty spot below the cards.
        Xdotool.MoveTo(window, 8, 700);
        // The click has to wait for the end of the autoplay, otherwise the modal's scripted
        // opening and the one caused by the click could not be told apart.
        Assert.True(game.WaitFor(() => game.Output.Contains("[WidgetGallery] Done"), GameProcess.Patience), $"The autoplay did not finish. Output:\n{game.Output}");
        // The real pointer reaches the document: the "Modal" button opens the modal again.
        Xdotool.MoveTo(window, 60, 583);
        // Gives the game time to take in the new pointer position before the button press arrives.
        Thread.Sleep(100);
        Xdotool.Click();
        // The autoplay has already written this line once, so the second occurrence is the one the
        // click causes.
        Assert.True(game.WaitFor(() => Count(game.Output, "[WidgetGallery] Modal sliding in") >= 2, GameProcess.Patience),
            $"A click on the Modal button did not open the modal. Output:\n{game.Output}");
        // Nothing asks the game to quit; the frame limit ends it. Waiting for that also means the
        // screenshots are no longer being written when they are loaded below.
        Assert.True(game.WaitForExit(GameProcess.Patience), $"The gallery did not quit after {TotalFrames} frames. Output:\n{game.Output}");
        Assert.True(game.ExitCode == 0, $"Exit code {game.ExitCode}. Output:\n{game.Output}");

        var gallery = PngImage.Load(Shot("gallery"));
        var modal = PngImage.Load(Shot("modal-shown"));
        var afterModal = PngImage.Load(Shot("modal-hidden"));
        var sheet = PngImage.Load(Shot("sheet-shown"));
        var overlay = PngImage.Load(Shot("overlay"));
        // The regions below and the click positions above are fixed pixels, so they hold only for
        // this window size.
        Assert.Equal((405, 720), (gallery.Width, gallery.Height));
        // Two blank pictures would not differ from each other, so the base picture must first
        // prove that it has content.
        Assert.True(LabChecks.Colours(gallery) > 60, $"The gallery is (nearly) blank: {LabChecks.Colours(gallery)} colours");

        // The modal box sits in the middle of the screen; the sheet at the bottom.
        var middle = (X: 60, Y: 290, W: 285, H: 120);
        // Covers x 20 to 384 and y 560 to 699, which stays inside the 405 by 720 picture as
        // Difference requires.
        var bottom = (X: 20, Y: 560, W: 365, H: 140);
        Assert.True(Difference(gallery, modal, middle) > 25, "The modal region did not change when the modal was shown");
        // The limit is 6 and not 0, which leaves room for small changes elsewhere in the scene,
        // while a visible modal has to exceed 25.
        Assert.True(Difference(gallery, afterModal, middle) < 6, "The modal region did not come back once the modal was hidden");
        Assert.True(Difference(gallery, sheet, bottom) > 25, "The bottom region did not change when the sheet was shown");
        Assert.True(Mean(overlay) < Mean(gallery) * 0.5, "The overlay did not darken the screen");

        var lines = game.Output;
        // Checks presence only; the order of these lines is not tested here.
        foreach (var expected in new[]
                 {
                     "[WidgetGallery] Modal sliding in", "[WidgetGallery] Modal show complete", "[WidgetGallery] Modal hidden",
                     "[WidgetGallery] Sheet sliding in", "[WidgetGallery] Sheet hidden", "[OverlayController] On show",
                     "[OverlayController] hide ended", "[WidgetGallery] Done", "[WidgetGallery] Shake started",
                 })
            Assert.Contains(expected, lines);
        // Slides in 0.4 s (the exact end lands one frame after the last eased step) and out 0.3 s (after the 1 ms delay).
        var timings = SlideTiming().Matches(lines).Select(m => (Key: m.Groups[1].Value + " " + m.Groups[2].Value,
            Seconds: double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture))).ToList();
        // At 60 frames per second, 0.4 s is 24 frames and the extra one gives 25/60 = 0.417 s; the
        // slide out at 19 frames gives 0.317 s. Both ranges leave a few frames of room.
        foreach (var (key, low, high) in new[] { ("Modal at rest", 0.38, 0.46), ("Modal hidden", 0.3, 0.38), ("Sheet at rest", 0.38, 0.46), ("Sheet hidden", 0.3, 0.38) })
        {
            Assert.True(timings.Any(t => t.Key == key), $"No \"{key} after\" line. Output:\n{lines}");
            // Takes the first match, which is the scripted slide; the click opens the modal again
            // and may add a later line with the same key.
            Assert.InRange(timings.First(t => t.Key == key).Seconds, low, high);
        }
        // The markup attributes reached the classes the style sheets match.
        foreach (var (element, classes) in new[]
                 {
                     ("Button PlayButton", new[] { "ovik-button-root", "button-root-type--default", "button-root-size--52", "ovik-button", "button-variant--rounded", "button-type--default", "button-color--yellow", "button-size--52", "button-icon-position--left" }),
                     ("Button TelegramButton", ["button-icon-position--right", "button-color--telegram", "button-size--42"]),
                     ("Button StarButton", ["button-root-type--default", "button-root-type--icon", "button-type--icon", "button-color--dark"]),
                     ("Booster SmallBooster", ["ovik-booster", "booster-size--small", "booster-appearance--default"]),
                     ("Booster ChipsBooster", ["ovik-booster", "booster-size--default", "booster-appearance--button"]),
                 })
        {
            var line = lines.Split('\n').FirstOrDefault(l => l.Contains($"[WidgetGallery] {element}:", StringComparison.Ordinal));
            Assert.True(line != null, $"No class line for {element}. Output:\n{lines}");
            // Splitting into whole tokens keeps "ovik-button" from being satisfied by
            // "ovik-button-root", as a plain substring search would be.
            var tokens = line!.Split([' ', '[', ']'], StringSplitOptions.RemoveEmptyEntries);
            foreach (var c in classes) Assert.Contains(c, tokens);
        }
        var shown = OverlayShown().Match(lines);
        Assert.True(shown.Success, $"No overlay line. Output:\n{lines}");
        // Awaited: the show completes when the 0.35 s opacity transition ends, not at once.
        Assert.InRange(double.Parse(shown.Groups[1].Value, CultureInfo.InvariantCulture), 0.3, 0.6);
        Assert.DoesNotContain("Exception", lines);
    }

    private static int Count(string text, string part)
    {
        var n = 0;
        // Continues after the end of each hit, so overlapping hits count once. The part must not
        // be empty, or the search would stay at the same position for ever.
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>Mean absolute difference per channel over a region.</summary>
    private static double Difference(PngImage a, PngImage b, (int X, int Y, int W, int H) region)
    {
        // Samples every second pixel both ways: the 285 by 120 region gives 143 × 60 = 8580 pixels
        // and three values for each. The region must be non-empty and lie inside both pictures.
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
        // Every fourth pixel in both directions is enough for an average brightness: 102 × 180
        // samples in a 405 by 720 picture.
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
