/*
 * Compares a screenshot with its stored reference pixel by pixel and fails the test when too large
 * a share differs. AssertMatches either copies the screenshot over the reference and stops, or
 * loads both through PngImage, counts the differing pixels and marks them in an RGB buffer. Only a
 * failed comparison writes that buffer, through WriteRgb, which builds a minimal PNG from Chunk
 * and Crc32.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Client.Tests.Smoke;

/// <summary>
/// Screenshots compared with committed reference images ("Smoke/References/NAME.png") within a tolerance: at most
/// 2 % of the pixels may differ by more than 48 in a channel (a generated user name, say). On failure the difference
/// image goes to artifacts. ZIBBET_ACCEPT_REFERENCES=1 writes the current screenshots as the new references.
/// </summary>
internal static class GoldenImage
{
    public const double MaxDifferingShare = 0.02;
    private const int ChannelTolerance = 48;

    public static string ReferencePath(string name) =>
        Path.Combine(RepoPaths.Root, "tests", "Client.Tests", "Smoke", "References", name + ".png");

    public static void AssertMatches(string actualPath, string name)
    {
        var reference = ReferencePath(name);
        // Accepting returns before any comparison, so the test passes on whatever the screenshot
        // shows.
        if (Environment.GetEnvironmentVariable("ZIBBET_ACCEPT_REFERENCES") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(reference)!);
            File.Copy(actualPath, reference, overwrite: true);
            return;
        }
        Assert.True(File.Exists(reference), $"No reference image {reference}; look at {actualPath} and accept it with ZIBBET_ACCEPT_REFERENCES=1");
        var expected = PngImage.Load(reference);
        var actual = PngImage.Load(actualPath);
        // The loop indexes both pictures with the actual size, so the sizes must agree first.
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        var diff = new byte[actual.Width * actual.Height * 3];
        var differing = 0;
        for (var y = 0; y < actual.Height; y++)
        for (var x = 0; x < actual.Width; x++)
        {
            var (r1, g1, b1) = expected[x, y];
            var (r2, g2, b2) = actual[x, y];
            // The largest channel difference decides: (100, 100, 100) against (100, 148, 100)
            // gives 48 and still passes, 149 would count.
            var d = Math.Max(Math.Abs(r1 - r2), Math.Max(Math.Abs(g1 - g2), Math.Abs(b1 - b2)));
            if (d <= ChannelTolerance) continue;
            differing++;
            // Sets the red byte only, so differing pixels show red on black.
            diff[(y * actual.Width + x) * 3] = 255;
        }
        var share = differing / (double)(actual.Width * actual.Height);
        if (share <= MaxDifferingShare) return;
        var diffPath = Path.ChangeExtension(actualPath, ".diff.png");
        WriteRgb(diffPath, actual.Width, actual.Height, diff);
        Assert.Fail($"{actualPath} differs from {reference} in {share:P1} of its pixels (allowed {MaxDifferingShare:P0}); see {diffPath}");
    }

    private static void WriteRgb(string path, int width, int height, byte[] rgb)
    {
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 2;
        Chunk(file, "IHDR", header);
        using var raw = new MemoryStream();
        // Disposing the ZLibStream flushes its last data, so this block must end before raw is
        // read; leaveOpen keeps raw usable.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (var y = 0; y < height; y++)
            {
                // Each PNG row starts with a filter byte; 0 means the row is stored unfiltered.
                z.WriteByte(0);
                z.Write(rgb, y * width * 3, width * 3);
            }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    private static void Chunk(Stream file, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        file.Write(word);
        // The CRC covers the type and the body but not the length, which counts the body alone.
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        file.Write(word);
    }
}
