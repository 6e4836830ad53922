using StbImageWriteSharp;

namespace Client.Tests.Smoke;

/// <summary>
/// Screenshots compared with committed references in tests/Client.Tests/Smoke/References within a tolerance: a pixel
/// differs when a channel is off by more than <see cref="ChannelTolerance"/>, and at most <see cref="MaxDifferentShare"/>
/// of the compared pixels may differ. On failure the difference image goes to the artifacts. Run the tests with
/// ZIBBET_ACCEPT_REFERENCES=1 to take the new screenshots as the references after an intended change.
/// </summary>
internal static class ReferenceImages
{
    public const int ChannelTolerance = 24;
    public const double MaxDifferentShare = 0.005;

    public static string Folder => Path.Combine(RepoPaths.Root, "tests", "Client.Tests", "Smoke", "References");

    /// <summary>Compares rows [top, bottom) of the screenshot with the reference of that name.</summary>
    public static void AssertMatches(string screenshotPath, string referenceName, int top = 0, int? bottom = null, int left = 0)
    {
        var reference = Path.Combine(Folder, referenceName);
        if (Environment.GetEnvironmentVariable("ZIBBET_ACCEPT_REFERENCES") == "1" || !File.Exists(reference))
        {
            Directory.CreateDirectory(Folder);
            File.Copy(screenshotPath, reference, overwrite: true);
            Assert.True(Environment.GetEnvironmentVariable("ZIBBET_ACCEPT_REFERENCES") == "1",
                $"No reference {referenceName} was committed; the screenshot was taken as it. Look at it, then commit it.");
            return;
        }
        var actual = PngImage.Load(screenshotPath);
        var expected = PngImage.Load(reference);
        Assert.True(actual.Width == expected.Width && actual.Height == expected.Height,
            $"{referenceName}: screenshot is {actual.Width}x{actual.Height}, the reference {expected.Width}x{expected.Height}");
        var last = Math.Min(bottom ?? actual.Height, actual.Height);
        var diff = new byte[actual.Width * actual.Height * 4];
        var different = 0;
        for (var y = top; y < last; y++)
        {
            for (var x = left; x < actual.Width; x++)
            {
                var (r1, g1, b1) = actual[x, y];
                var (r2, g2, b2) = expected[x, y];
                var d = Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2)));
                var o = (y * actual.Width + x) * 4;
                diff[o] = (byte)Math.Min(255, d * 4);
                diff[o + 3] = 255;
                if (d > ChannelTolerance) different++;
            }
        }
        var share = (double)different / Math.Max(1, (last - top) * (actual.Width - left));
        if (share <= MaxDifferentShare) return;
        var diffPath = Path.Combine(RepoPaths.Root, "artifacts", Path.GetFileNameWithoutExtension(referenceName) + "-diff.png");
        Directory.CreateDirectory(Path.GetDirectoryName(diffPath)!);
        using (var stream = File.Create(diffPath))
            new ImageWriter().WritePng(diff, actual.Width, actual.Height, ColorComponents.RedGreenBlueAlpha, stream);
        Assert.Fail($"{referenceName}: {share:P2} of the pixels differ (allowed {MaxDifferentShare:P1}); difference image: {diffPath}");
    }

    /// <summary>The share of pixels in rows [top, bottom) that differ between two screenshots.</summary>
    public static double DifferentShare(PngImage a, PngImage b, int top, int bottom)
    {
        var different = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (r1, g1, b1) = a[x, y];
                var (r2, g2, b2) = b[x, y];
                if (Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2))) > ChannelTolerance) different++;
            }
        }
        return (double)different / ((bottom - top) * a.Width);
    }
}
