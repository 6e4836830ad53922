using Client.Tests.Smoke;

namespace Client.Tests.Golden;

/// <summary>
/// Compares a screenshot with its committed reference in <c>Golden/references/</c>: it matches when at most
/// <see cref="MaxOffShare"/> of the pixels have a channel off by more than <see cref="ChannelThreshold"/>. A mismatch
/// (or a missing reference) leaves NAME.actual.png, NAME.expected.png and NAME.diff.png in <c>artifacts/golden/</c>.
/// With <c>ZIBBET_ACCEPT_GOLDEN=1</c> (scripts/accept-golden.sh) the screenshot becomes the new reference instead.
/// </summary>
internal static class GoldenImage
{
    // The runs are fixed-step and seeded, so the pictures repeat exactly; the slack is for a driver or font
    // hinting update, far below one card of a changed colour (about 2% of the screen).
    public const int ChannelThreshold = 16;
    public const double MaxOffShare = 0.002;

    public static bool Accepting => Environment.GetEnvironmentVariable("ZIBBET_ACCEPT_GOLDEN") == "1";

    public static string ReferenceFolder => Path.Combine(RepoPaths.Root, "tests", "Client.Tests", "Golden", "references");

    public static string ArtifactFolder => Path.Combine(RepoPaths.Root, "artifacts", "golden");

    /// <summary>Checks <paramref name="actualPath"/> against reference NAME.png; null when it matches (or was accepted), else why not.</summary>
    public static string? Check(string name, string actualPath)
    {
        var referencePath = Path.Combine(ReferenceFolder, name + ".png");
        if (Accepting)
        {
            Directory.CreateDirectory(ReferenceFolder);
            File.Copy(actualPath, referencePath, overwrite: true);
            return null;
        }
        var actual = PngImage.Load(actualPath);
        if (!File.Exists(referencePath))
        {
            actual.Save(Artifact(name, "actual"));
            return $"{name}: no reference {referencePath}; look at {Artifact(name, "actual")} and accept it with scripts/accept-golden.sh";
        }
        var expected = PngImage.Load(referencePath);
        if ((actual.Width, actual.Height) != (expected.Width, expected.Height))
        {
            actual.Save(Artifact(name, "actual"));
            return $"{name}: {actual.Width}x{actual.Height}, the reference is {expected.Width}x{expected.Height}";
        }
        var (share, diff) = Compare(expected, actual);
        if (share <= MaxOffShare) return null;
        actual.Save(Artifact(name, "actual"));
        expected.Save(Artifact(name, "expected"));
        diff.Save(Artifact(name, "diff"));
        return $"{name}: {share:P2} of the pixels differ by more than {ChannelThreshold} (at most {MaxOffShare:P2} may); see {Artifact(name, "diff")}";
    }

    /// <summary>
    /// The share of pixels with a channel off by more than the threshold, and a picture of them: those pixels red,
    /// the rest the reference in dim grey.
    /// </summary>
    public static (double Share, PngImage Diff) Compare(PngImage expected, PngImage actual)
    {
        var diff = new byte[expected.Rgba.Length];
        var off = 0;
        for (var i = 0; i < diff.Length; i += 4)
        {
            var differs = false;
            for (var c = 0; c < 4; c++) differs |= Math.Abs(expected.Rgba[i + c] - actual.Rgba[i + c]) > ChannelThreshold;
            if (differs)
            {
                off++;
                diff[i] = 255;
            }
            else
            {
                var grey = (byte)((expected.Rgba[i] + expected.Rgba[i + 1] + expected.Rgba[i + 2]) / 10);
                diff[i] = diff[i + 1] = diff[i + 2] = grey;
            }
            diff[i + 3] = 255;
        }
        return ((double)off / (expected.Width * expected.Height), new PngImage(expected.Width, expected.Height, diff));
    }

    private static string Artifact(string name, string kind)
    {
        Directory.CreateDirectory(ArtifactFolder);
        return Path.Combine(ArtifactFolder, $"{name}.{kind}.png");
    }
}
