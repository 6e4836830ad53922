/*
 * Runs the game's TablePreview scene for a fixed number of frames, moves the real pointer with
 * Xdotool, and judges the outcome from the printed output and screenshots. The game prints where
 * its cards are, so FindCard must succeed before the pointer can go to one. The hover has to land
 * between the two timed screenshots and the Deal click before the last frame. Once the game has
 * exited, Average measures the card's colour in both pictures.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Client.Tests.Smoke;

/// <summary>The real game in a window under the test display: it draws, and the pointer reaches its 3D and 2D parts.</summary>
[Trait("Lane", "2")]
public partial class TablePreviewSmokeTests
{
    /// <summary>
    /// The test waits for this frame's file before it hovers, which leaves 420 - 30 = 390 frames
    /// for the pointer to reach the card.
    /// </summary>
    private const int BeforeFrame = 30;
    // Wide margins: on a loaded machine finding the window and moving the pointer can take seconds.
    private const int AfterFrame = 420;
    /// <summary>
    /// Leaves 140 frames after the hovered picture for the button click; then the game quits by
    /// itself.
    /// </summary>
    private const int TotalFrames = 560;

    /// <summary>
    /// Matches "[TablePreview] Card3 'x' at (120, 340)": the name with its single digit, then x and
    /// y. A negative coordinate does not match.
    /// </summary>
    [GeneratedRegex(@"\[TablePreview\] (Card\d) '[^']*' at \((\d+), (\d+)\)")]
    private static partial Regex CardLine();

    [Fact]
    public void Hovering_a_card_changes_its_colour_and_the_deal_button_clicks()
    {
        GameProcess.AssertDisplay();

        var artifacts = RepoPaths.FreshArtifacts("smoke");
        var before = Path.Combine(artifacts, "table-before-hover.png");
        var after = Path.Combine(artifacts, "table-hovered.png");
        var last = Path.Combine(artifacts, "table-last-frame.png");
        using var game = GameProcess.Start([
            "--scene", "TablePreview", "--frames", TotalFrames.ToString(CultureInfo.InvariantCulture),
            "--screenshot-at", $"{BeforeFrame}:{before}", "--screenshot-at", $"{AfterFrame}:{after}",
            "--screenshot", last, "--data-dir", RepoPaths.FreshScratch("smoke-data"),
        ]);

        var window = Xdotool.FindWindow("ZibbetGame", game, GameProcess.Patience);
        // An empty stretch of felt first: the pointer must have moved once before positions are trusted.
        Xdotool.MoveTo(window, 8, 560);
        (int X, int Y)? card = null;
        // Each poll assigns card, so the found position outlives the wait. Requiring the first
        // picture as well keeps the hover out of it.
        Assert.True(game.WaitFor(() => (card = FindCard(game, "Card3")) != null && File.Exists(before), GameProcess.Patience),
            $"The table did not come up (no card position or no {before}). Output:\n{game.Output}");
        Xdotool.MoveTo(window, card!.Value.X, card.Value.Y);
        Assert.True(game.WaitFor(() => File.Exists(after), GameProcess.Patience), $"No hovered screenshot. Output:\n{game.Output}");

        // The Deal button: bottom centre of the 405×720 view.
        Xdotool.MoveTo(window, 202, 672);
        Thread.Sleep(100);
        Xdotool.Click();
        Assert.True(game.WaitForExit(GameProcess.Patience), $"The game did not quit after {TotalFrames} frames. Output:\n{game.Output}");
        Assert.True(game.ExitCode == 0, $"Exit code {game.ExitCode}. Output:\n{game.Output}");

        var beforeImage = PngImage.Load(before);
        var afterImage = PngImage.Load(after);
        Assert.Equal((405, 720), (afterImage.Width, afterImage.Height));
        LabChecks.AssertNotBlank(afterImage);
        LabChecks.AssertNotBlank(PngImage.Load(last));
        var (r0, g0, b0) = Average(beforeImage, card.Value.X, card.Value.Y);
        var (r1, g1, b1) = Average(afterImage, card.Value.X, card.Value.Y);
        // Sums the three channel differences: 20 in each gives exactly 60 and fails, 21 in each
        // gives 63 and passes.
        var change = Math.Abs(r1 - r0) + Math.Abs(g1 - g0) + Math.Abs(b1 - b0);
        Assert.True(change > 60, $"The hovered card kept its colour: ({r0:0},{g0:0},{b0:0}) -> ({r1:0},{g1:0},{b1:0})");
        Assert.Contains("[TablePreview] Hover: Card3", game.Output);
        Assert.Contains("[TablePreview] Dealt", game.Output);
    }

    /// <summary>
    /// Returns the first matching line's position, or null while the game has not printed one,
    /// which keeps the caller polling.
    /// </summary>
    private static (int X, int Y)? FindCard(GameProcess game, string name)
    {
        foreach (var line in game.Lines)
        {
            var m = CardLine().Match(line);
            if (m.Success && m.Groups[1].Value == name)
                return (int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
        }
        return null;
    }

    private static (double R, double G, double B) Average(PngImage image, int cx, int cy)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = cy - 4; y <= cy + 4; y++)
        for (var x = cx - 4; x <= cx + 4; x++)
        {
            // The square is 9 × 9, so 81 pixels, less whatever falls outside the image: a centre
            // at (0, 0) leaves 25. Dividing by n rather than 81 keeps the mean right there.
            if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
            var p = image[x, y];
            r += p.R; g += p.G; b += p.B;
            n++;
        }
        return (r / n, g / n, b / n);
    }
}
