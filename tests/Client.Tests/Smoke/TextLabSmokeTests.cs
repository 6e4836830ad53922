/*
 * Runs the text-lab scene once without sending input, then checks what it printed, drew and saved
 * for the three locales. The printed codepoints show whether the Arabic and Persian labels were
 * shaped, and lines about missing glyphs must report none. RegionDifference then compares the
 * three screenshots pair by pair. All checks wait until the game has quit, so output, pictures and
 * preferences are complete by then.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Client.Tests.Smoke;

/// <summary>The text lab under the test display: locales en → ar → fa with shaped labels drawn from the font atlas.</summary>
[Trait("Lane", "3")]
public partial class TextLabSmokeTests
{
    /// <summary>
    /// Captures the locale, the atlas flag and the codepoints as uppercase hex separated by spaces;
    /// any other character ends the last group.
    /// </summary>
    [GeneratedRegex(@"\[TextLab\] Locale (\w+) atlas=(\w+) codepoints: ([0-9A-F ]*)")]
    private static partial Regex CodepointLine();

    [GeneratedRegex(@"\[TextLab\] Locale (\w+) missing glyphs: (.*)$")]
    private static partial Regex MissingLine();

    [Fact]
    public void Switching_locales_shows_shaped_arabic_and_persian_labels_and_saves_the_choice()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Assert.False(string.IsNullOrEmpty(display), "No DISPLAY: run ./test.sh, which runs dotnet test under xvfb-run -a.");
        var artifacts = RepoPaths.FreshArtifacts("text-lab");
        var data = RepoPaths.FreshScratch("text-lab-data");
        var shots = new Dictionary<string, string>
        {
            ["en"] = Path.Combine(artifacts, "text-lab-en.png"),
            ["ar"] = Path.Combine(artifacts, "text-lab-ar.png"),
            ["fa"] = Path.Combine(artifacts, "text-lab-fa.png"),
        };
        // Each screenshot frame must fall while its locale is showing, and the last one comes ten
        // frames before the run ends.
        using var game = GameProcess.Start([
            "--scene", "text-lab", "--frames", "215",
            "--screenshot-at", $"60:{shots["en"]}", "--screenshot-at", $"130:{shots["ar"]}", "--screenshot-at", $"205:{shots["fa"]}",
            "--data-dir", data,
        ]);
        Assert.True(game.WaitForExit(GameProcess.Patience), $"The text lab did not quit. Output:\n{game.Output}");
        Assert.True(game.ExitCode == 0, $"Exit code {game.ExitCode}. Output:\n{game.Output}");

        var codepoints = new Dictionary<string, int[]>();
        foreach (var line in game.Lines)
        {
            var m = CodepointLine().Match(line);
            if (m.Success)
            {
                Assert.Equal("yes", m.Groups[2].Value);
                // "FE8D FEAE" becomes [0xFE8D, 0xFEAE]. Dropping empty entries keeps a trailing
                // space from reaching int.Parse, and a later line for the same locale replaces the
                // earlier one.
                codepoints[m.Groups[1].Value] = [.. m.Groups[3].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                    .Select(h => int.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture))];
            }
            var missing = MissingLine().Match(line);
            if (missing.Success) Assert.True(missing.Groups[2].Value == "none", $"Locale {missing.Groups[1].Value} lacks glyphs: {missing.Groups[2].Value}");
        }
        foreach (var code in new[] { "ar", "fa" })
        {
            Assert.True(codepoints.ContainsKey(code), $"No label line for {code}. Output:\n{game.Output}");
            // Shaped: every Arabic letter is a presentation form, none is left in the base block.
            Assert.DoesNotContain(codepoints[code], c => c is >= 0x0600 and <= 0x06FF);
            // Needed beside the check above, which an empty or purely Latin label would also pass.
            Assert.Contains(codepoints[code], c => c is >= 0xFE70 and <= 0xFEFF);
        }
        Assert.Contains(codepoints["fa"], c => c is >= 0xFB50 and <= 0xFDFF); // peh, gaf, farsi yeh live in Forms-A

        var images = shots.ToDictionary(s => s.Key, s => PngImage.Load(s.Value));
        // All three pairs are compared, because two locales that both differ from English could
        // still look alike.
        foreach (var (a, b) in new[] { ("en", "ar"), ("ar", "fa"), ("en", "fa") })
            Assert.True(RegionDifference(images[a], images[b]) > 0.02, $"The label region looks the same in {a} and {b}");
        // Persian is the last locale shown, so it is the choice that must be on disk.
        Assert.Contains("\"SelectedLocale\": \"fa\"", File.ReadAllText(Path.Combine(data, "preferences.json")));
    }

    // Share of pixels in the label band (top of the view) that differ clearly.
    private static double RegionDifference(PngImage a, PngImage b)
    {
        // For two 405 wide images the band is 385 × 140 = 53,900 pixels, so the caller's 0.02 asks
        // for more than 1,078 differing ones.
        int differing = 0, total = 0;
        for (int y = 10; y < 150; y++)
        for (int x = 10; x < Math.Min(a.Width, b.Width) - 10; x++)
        {
            var (r1, g1, b1) = a[x, y];
            var (r2, g2, b2) = b[x, y];
            total++;
            if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 90) differing++;
        }
        // The cast comes before the division; dividing the integers would give 0 for any partial
        // difference.
        return (double)differing / total;
    }
}
