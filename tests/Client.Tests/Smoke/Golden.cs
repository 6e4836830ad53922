namespace Client.Tests.Smoke;

/// <summary>
/// Reference pictures in tests/Client.Tests/Smoke/Golden: a screenshot must stay within a mean channel difference of
/// its reference; on failure the difference image goes to artifacts. ZIBBET_ACCEPT_GOLDEN=1 makes the screenshot the
/// new reference instead.
/// </summary>
internal static class Golden
{
    private static string Folder => Path.Combine(RepoPaths.Root, "tests", "Client.Tests", "Smoke", "Golden");

    /// <summary>Compares rows <paramref name="top"/> to <paramref name="bottom"/> (the end when null).</summary>
    public static void Check(string name, string screenshot, double tolerance, int top = 180, int? bottom = null)
    {
        var reference = Path.Combine(Folder, name + ".png");
        if (Environment.GetEnvironmentVariable("ZIBBET_ACCEPT_GOLDEN") == "1" || !File.Exists(reference) && Environment.GetEnvironmentVariable("CI") == null)
        {
            Directory.CreateDirectory(Folder);
            File.Copy(screenshot, reference, overwrite: true);
            return;
        }
        var expected = PngImage.Load(reference);
        var actual = PngImage.Load(screenshot);
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        var difference = BandDifference(expected, actual, top, bottom);
        if (difference <= tolerance) return;
        var diffPath = Path.Combine(Path.GetDirectoryName(screenshot)!, name + "-diff.pgm");
        WriteDifference(expected, actual, diffPath);
        Assert.Fail($"{name}: mean difference {difference:0.0} over {tolerance} from {reference}; difference image {diffPath}");
    }

    /// <summary>
    /// Mean channel difference from row <paramref name="top"/> down to <paramref name="bottom"/> (the picture's end when
    /// null), without the right-hand strip of the scroll-to-player controls. The rows of <paramref name="alike"/> (an
    /// overlay that is no part of the band) count as unchanged, so the mean keeps the scale of the whole band.
    /// </summary>
    internal static double BandDifference(PngImage a, PngImage b, int top = 180, int? bottom = null, (int Top, int Bottom)? alike = null)
    {
        double sum = 0;
        var n = 0;
        for (var y = top; y < Math.Min(bottom ?? int.MaxValue, Math.Min(a.Height, b.Height)); y += 2)
        for (var x = 0; x < Math.Min(a.Width, b.Width) - 60; x += 2)
        {
            n += 3;
            if (alike is { } skip && y >= skip.Top && y < skip.Bottom) continue;
            var p = a[x, y];
            var q = b[x, y];
            sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
        }
        return sum / n;
    }

    private static void WriteDifference(PngImage a, PngImage b, string path)
    {
        using var file = File.Create(path);
        var header = System.Text.Encoding.ASCII.GetBytes($"P5 {a.Width} {a.Height} 255\n");
        file.Write(header);
        for (var y = 0; y < a.Height; y++)
        for (var x = 0; x < a.Width; x++)
        {
            var p = a[x, y];
            var q = b[x, y];
            file.WriteByte((byte)Math.Min(255, (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B)) / 3 * 4));
        }
    }
}
