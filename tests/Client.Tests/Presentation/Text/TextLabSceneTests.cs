using System.Globalization;
using System.Text.RegularExpressions;
using Client.Tests.Scenes;
using Client.Tests.Smoke;

namespace Client.Tests.Presentation.Text;

/// <summary>The text lab drawn on the fixed step: locales en → ar → fa with shaped labels drawn from the font atlas.</summary>
public sealed partial class TextLabSceneTests
{
    [GeneratedRegex(@"\[TextLab\] Locale (\w+) atlas=(\w+) codepoints: ([0-9A-F ]*)")]
    private static partial Regex CodepointLine();

    [GeneratedRegex(@"\[TextLab\] Locale (\w+) missing glyphs: (.*)$")]
    private static partial Regex MissingLine();

    [Fact]
    public void Switching_locales_shows_shaped_arabic_and_persian_labels_and_saves_the_choice()
    {
        var artifacts = RepoPaths.FreshArtifacts("text-lab");
        using var app = new SceneFixture(new SceneRunOptions { Scene = "text-lab", Windowed = true, DrawShotsOnly = true });
        var images = new Dictionary<string, PngImage>();
        // The frames the lab shows each locale at (counted from 1, as the command line's shots are).
        foreach (var (code, frame) in new[] { ("en", 60), ("ar", 130), ("fa", 205) })
        {
            app.Step(frame - 1 - app.Frame);
            images[code] = PngImage.Load(app.Shot(Path.Combine(artifacts, $"text-lab-{code}.png")));
        }
        app.Step(215 - app.Frame);

        var codepoints = new Dictionary<string, int[]>();
        foreach (var line in app.Logs.Lines)
        {
            var m = CodepointLine().Match(line);
            if (m.Success)
            {
                Assert.Equal("yes", m.Groups[2].Value);
                codepoints[m.Groups[1].Value] = [.. m.Groups[3].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                    .Select(h => int.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture))];
            }
            var missing = MissingLine().Match(line);
            if (missing.Success) Assert.True(missing.Groups[2].Value == "none", $"Locale {missing.Groups[1].Value} lacks glyphs: {missing.Groups[2].Value}");
        }
        foreach (var code in new[] { "ar", "fa" })
        {
            Assert.True(codepoints.ContainsKey(code), $"No label line for {code}. Last lines:\n{app.Tail(60)}");
            // Shaped: every Arabic letter is a presentation form, none is left in the base block.
            Assert.DoesNotContain(codepoints[code], c => c is >= 0x0600 and <= 0x06FF);
            Assert.Contains(codepoints[code], c => c is >= 0xFE70 and <= 0xFEFF);
        }
        Assert.Contains(codepoints["fa"], c => c is >= 0xFB50 and <= 0xFDFF); // peh, gaf, farsi yeh live in Forms-A

        foreach (var (a, b) in new[] { ("en", "ar"), ("ar", "fa"), ("en", "fa") })
            Assert.True(RegionDifference(images[a], images[b]) > 0.02, $"The label region looks the same in {a} and {b}");
        Assert.Contains("\"SelectedLocale\": \"fa\"", File.ReadAllText(Path.Combine(app.DataFolder, "preferences.json")));
    }

    // Share of pixels in the label band (top of the view) that differ clearly.
    private static double RegionDifference(PngImage a, PngImage b)
    {
        int differing = 0, total = 0;
        for (int y = 10; y < 150; y++)
        for (int x = 10; x < Math.Min(a.Width, b.Width) - 10; x++)
        {
            var (r1, g1, b1) = a[x, y];
            var (r2, g2, b2) = b[x, y];
            total++;
            if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 90) differing++;
        }
        return (double)differing / total;
    }
}
