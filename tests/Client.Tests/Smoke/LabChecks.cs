using System.Globalization;
using System.Text.RegularExpressions;

namespace Client.Tests.Smoke;

/// <summary>What the developer-scene smoke tests read from a running game: state lines, positions, screenshots, pixels.</summary>
internal static class LabChecks
{
    /// <summary>Name → screen point from the lines matching <paramref name="line"/> (groups: name, x, y).</summary>
    public static Dictionary<string, (int X, int Y)> ReadPositions(GameProcess game, Regex line)
    {
        var positions = new Dictionary<string, (int X, int Y)>();
        foreach (var text in game.Lines)
        {
            var m = line.Match(text);
            if (m.Success)
                positions[m.Groups[1].Value] = (int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
        }
        return positions;
    }

    // One generous patience: a loaded machine draws slowly, and a wait ends as soon as its condition holds.
    public static void WaitForLine(GameProcess game, string text) =>
        Assert.True(game.WaitFor(() => game.Lines.Any(l => l.Contains(text, StringComparison.Ordinal)), GameProcess.Patience),
            $"Missing \"{text}\". Output:\n{game.Output}");

    public static void WaitForFile(GameProcess game, string path) =>
        Assert.True(game.WaitFor(() => File.Exists(path) && new FileInfo(path).Length > 0, GameProcess.Patience),
            $"No screenshot {path}. Output:\n{game.Output}");

    /// <summary>Mean absolute colour difference (sum of channels) over a rectangle of two pictures.</summary>
    public static double Difference(PngImage a, PngImage b, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        var n = 0;
        for (var y = Math.Max(0, y0); y <= Math.Min(a.Height - 1, y1); y++)
        for (var x = Math.Max(0, x0); x <= Math.Min(a.Width - 1, x1); x++)
        {
            var p = a[x, y];
            var q = b[x, y];
            sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
            n++;
        }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>The colours (five bits a channel) met on a grid of every third pixel: a blank picture has a handful.</summary>
    public static int Colours(PngImage image)
    {
        var colours = new HashSet<int>();
        for (var y = 0; y < image.Height; y += 3)
        for (var x = 0; x < image.Width; x += 3)
        {
            var (r, g, b) = image[x, y];
            colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
        }
        return colours.Count;
    }

    public static void AssertNotBlank(PngImage image)
    {
        var colours = Colours(image);
        Assert.True(colours > 50, $"The picture is (nearly) blank: {colours} colours");
    }
}
