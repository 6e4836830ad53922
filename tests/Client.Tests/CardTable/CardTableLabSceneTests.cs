using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Client.DevTools;
using Client.Tests.Scenes;
using Client.Tests.Smoke;
using Runtime.Input;

namespace Client.Tests.CardTable;

/// <summary>
/// The card-table scene drawn on the fixed step and driven by the scripted pointer: the cards land on their slots, a
/// hovered card tilts, a card dragged past two neighbours swaps with each in turn (swap before change), the row flips
/// to its back and face again and a zibbet dissolves out and in. Screenshots go to artifacts/card-table; the settled
/// table is compared with a committed reference (ZIBBET_ACCEPT_REFERENCES=1 accepts a new one).
/// </summary>
public sealed partial class CardTableLabSceneTests
{
    private const string ReferenceName = "card-table-ready.png";

    [GeneratedRegex(@"\[CardTableLab\] (\w+) at \((-?\d+), (-?\d+)\)$")]
    private static partial Regex PositionLine();

    [GeneratedRegex(@"\[CardTableLab\] Tilt Hand6 \((-?[\d.]+), (-?[\d.]+)\) hovered True")]
    private static partial Regex TiltLine();

    [Fact]
    public void Cards_land_tilt_swap_flip_and_dissolve_under_a_scripted_pointer()
    {
        using var run = new LabRun("card-table", "card-table", new Vector2(380, 420), 1200);
        var app = run.App;
        var shots = run.Shots;
        var ready = run.WaitUntilReady("[CardTableLab] Ready", "table-ready.png");
        var positions = run.Positions(PositionLine());
        static Vector2 At((int X, int Y) p) => LabRun.At(p);

        var hover = positions["Hand6"];
        app.MoveTo(At(hover));
        run.WaitForLine("[CardTableLab] Hover: Hand6");
        run.WaitForLine("[CardTableLab] Tilt Hand6");
        var tilt = app.Logs.Lines.Select(l => TiltLine().Match(l)).FirstOrDefault(m => m.Success);
        Assert.True(tilt != null, $"No tilt line while hovered. Last lines:\n{app.Tail(60)}");
        var tiltSize = Math.Abs(double.Parse(tilt.Groups[1].Value, CultureInfo.InvariantCulture)) + Math.Abs(double.Parse(tilt.Groups[2].Value, CultureInfo.InvariantCulture));
        Assert.True(tiltSize > 1.0, $"The hovered card did not tilt: {tilt.Value}");

        // Hand2 dragged to the right past Hand3 and Hand4.
        var start = positions["Hand2"];
        var end = positions["Hand4"];
        app.MoveTo(At(start));
        run.WaitForLine("[CardTableLab] Hover: Hand2");
        app.Input.SetButton(PointerButton.Left, true);
        app.Step(5);
        var steps = 16;
        for (var step = 1; step <= steps; step++)
            app.MoveTo(new Vector2(start.X + (end.X + 28 - start.X) * step / steps, start.Y - 6 * step / steps), 3);
        run.WaitForLine("[CardTableLab] Drag start Hand2");
        run.WaitForLine("[CardTableLab] Swap 3 -> 4");
        app.Step(15);
        app.Input.SetButton(PointerButton.Left, false);
        run.WaitForLine("[CardTableLab] Dropped Hand2");

        var lines = app.Logs.Lines.Where(l => l.Contains("[CardTableLab] Swap", StringComparison.Ordinal) || l.Contains("[CardTableLab] Cards changed", StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count >= 4, "Swap lines: " + string.Join(" | ", lines));
        Assert.EndsWith("Swap 2 -> 3", lines[0]);
        Assert.EndsWith("Cards changed: Hand0,Hand1,Hand3,Hand2,Hand4,Hand5,Hand6,Hand7", lines[1]);
        Assert.EndsWith("Swap 3 -> 4", lines[2]);
        Assert.EndsWith("Cards changed: Hand0,Hand1,Hand3,Hand4,Hand2,Hand5,Hand6,Hand7", lines[3]);
        Assert.True(app.LinesContaining("[CardTableLab] Dropped Hand2; order Hand0,Hand1,Hand3,Hand4,Hand2,Hand5,Hand6,Hand7") > 0, app.Tail(60));

        app.MoveTo(new Vector2(380, 420));
        run.WaitForLine("[CardTableLab] Flipped to back: BBBBBBBB");
        run.WaitForLine("[CardTableLab] Flipped to front");
        run.WaitForLine("[CardTableLab] Dissolved out Zibbet2: offset -1.00");
        run.WaitForLine("[CardTableLab] Dissolved in Zibbet2: offset 1.00, alpha test False");
        run.WaitForLine("[CardTableLab] Done");
        var flipped = Path.Combine(shots, "table-flipped.png");
        var dissolving = Path.Combine(shots, "table-dissolving.png");
        var final = Path.Combine(shots, "table-final.png");
        run.WaitForFile(final);

        var readyImage = PngImage.Load(ready);
        var flippedImage = PngImage.Load(flipped);
        // Face up the hand strip is mostly card paper; turned over it shows the dark backs.
        var faceUp = Brightness(readyImage, 30, positions["Hand0"].Y - 30, 375, positions["Hand0"].Y + 30);
        var faceDown = Brightness(flippedImage, 30, positions["Hand0"].Y - 30, 375, positions["Hand0"].Y + 30);
        Assert.True(faceUp - faceDown > 40, $"The flipped hand is not darker: {faceUp:0} face up, {faceDown:0} turned over");
        // Halfway through the dissolve Zibbet2 has partly gone: its place changed against the settled table.
        var z = positions["Zibbet2"];
        var gone = LabChecks.Difference(readyImage, PngImage.Load(dissolving), z.X - 25, z.Y - 35, z.X + 25, z.Y + 35);
        Assert.True(gone > 25, $"Zibbet2 did not change while dissolving: {gone:0}");
        AssertMatchesReference(readyImage, ready, positions["Zibbet0"].Y);
    }

    /// <summary>
    /// The settled table (the lab holds the cards still for it) against the committed reference, block by block
    /// (20 × 20 pixel means): the flare may move a few blocks, the layout and colours of the table may not. The zibbet
    /// row's band is left out: whether the store's pictures have arrived depends on the store, not on the table.
    /// </summary>
    private static void AssertMatchesReference(PngImage actual, string actualPath, int zibbetRowY)
    {
        var reference = Path.Combine(RepoPaths.Root, "tests", "Client.Tests", "Smoke", "References", ReferenceName);
        if (Environment.GetEnvironmentVariable("ZIBBET_ACCEPT_REFERENCES") == "1" || !File.Exists(reference))
        {
            Assert.True(Environment.GetEnvironmentVariable("ZIBBET_ACCEPT_REFERENCES") == "1", $"No reference {reference}; run once with ZIBBET_ACCEPT_REFERENCES=1 to accept {actualPath}");
            File.Copy(actualPath, reference, overwrite: true);
            return;
        }
        var expected = PngImage.Load(reference);
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        var differing = 0;
        var blocks = 0;
        double total = 0;
        for (var y = 0; y + 20 <= actual.Height; y += 20)
        for (var x = 0; x + 20 <= actual.Width; x += 20)
        {
            if (y + 20 > zibbetRowY - 50 && y < zibbetRowY + 50) continue;
            var d = LabChecks.Difference(expected, actual, x, y, x + 19, y + 19);
            total += d;
            blocks++;
            if (d > 60) differing++;
        }
        var mean = total / blocks;
        Assert.True(mean < 12 && differing < blocks / 20,
            $"The settled table differs from {reference}: mean block difference {mean:0.0}, {differing} of {blocks} blocks beyond 60 (actual: {actualPath}; accept with ZIBBET_ACCEPT_REFERENCES=1)");
    }

    private static double Brightness(PngImage image, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        var n = 0;
        for (var y = Math.Max(0, y0); y <= Math.Min(image.Height - 1, y1); y++)
        for (var x = Math.Max(0, x0); x <= Math.Min(image.Width - 1, x1); x++)
        {
            var (r, g, b) = image[x, y];
            sum += (r + g + b) / 3.0;
            n++;
        }
        return n == 0 ? 0 : sum / n;
    }
}
