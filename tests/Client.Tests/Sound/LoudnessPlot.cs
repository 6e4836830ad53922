/*
 * Draws the loudness of a stereo mix as a PNG and writes a text file beside it that lists the
 * events. Write paints a pixel array in layers: grid, event lines, loudness curve with its fill,
 * then the optional overlay. WritePng turns the array into file bytes with Chunk, BE and Crc.
 * Later layers cover earlier ones, except that the fill colours only untouched background.
 */
using System.IO.Compression;
using System.Text;

namespace Client.Tests.Sound;

/// <summary>A loudness-over-time picture of a stereo mix (RMS in dB per 50 ms, −60..0 dB), with events as coloured
/// vertical lines; written as a PNG of our own (no image library needed).</summary>
internal static class LoudnessPlot
{
    /// <summary>
    /// Samples are interleaved left and right. Event times have to lie between 0 and the length of
    /// the mix, as only overlay points are clamped to the picture.
    /// </summary>
    public static void Write(string path, float[] stereo, int rate, IReadOnlyList<(double Seconds, string Label, uint Rgb)> events, int width = 1200, int height = 360,
        IReadOnlyList<(double Seconds, float Value01)>? overlay = null, uint overlayRgb = 0x4CC3E8u)
    {
        var pixels = new uint[width * height];
        Array.Fill(pixels, 0x101418u);
        for (int db = -60; db <= 0; db += 10)
        {
            int y = Y(db, height);
            for (int x = 0; x < width; x++) pixels[y * width + x] = 0x2A3038u;
        }
        int frames = stereo.Length / 2;
        double seconds = (double)frames / rate;
        foreach (var (s, _, rgb) in events)
        {
            int x = (int)(s / seconds * (width - 1));
            for (int y = 0; y < height; y++) pixels[y * width + x] = rgb;
        }
        // A twentieth of a second: 2,400 frames at a rate of 48,000.
        int window = rate / 20;
        int prevY = -1;
        for (int x = 0; x < width; x++)
        {
            int center = (int)((double)x / width * frames);
            // At the start the window is shifted to begin at frame 0; at the end it is cut short,
            // and the mean below divides by its real length.
            int from = Math.Max(0, center - window / 2), to = Math.Min(frames, from + window);
            double sum = 0;
            for (int f = from; f < to; f++) sum += 0.5 * (stereo[f * 2] * stereo[f * 2] + stereo[f * 2 + 1] * stereo[f * 2 + 1]);
            double rms = Math.Sqrt(sum / Math.Max(1, to - from));
            // Silence is set to -60 dB by hand, since the logarithm of zero is minus infinity.
            int yy = Y(rms > 0 ? 20 * Math.Log10(rms) : -60, height);
            // Each column is drawn from the previous height to the new one, so steep changes leave
            // no gaps. The first column has no previous height and gets a single pixel.
            int a = prevY < 0 ? yy : Math.Min(prevY, yy), b = prevY < 0 ? yy : Math.Max(prevY, yy);
            for (int y = a; y <= b; y++) pixels[y * width + x] = 0xF0D060u;
            for (int y = yy + 1; y < height; y++) pixels[y * width + x] = Blend(pixels[y * width + x], 0x5A4A20u);
            prevY = yy;
        }
        // A second series (0 at the bottom, 1 at the top), drawn over the loudness.
        if (overlay is { Count: > 0 })
            foreach (var (s, v) in overlay)
            {
                int x = (int)Math.Clamp(s / seconds * (width - 1), 0, width - 1);
                int y = (int)Math.Clamp((1 - Math.Clamp(v, 0f, 1f)) * (height - 1), 0, height - 1);
                for (int dy = -1; dy <= 1; dy++) pixels[Math.Clamp(y + dy, 0, height - 1) * width + x] = overlayRgb;
            }
        WritePng(path, pixels, width, height);
        // Takes the picture's path with its extension changed to .txt.
        File.WriteAllText(Path.ChangeExtension(path, ".txt"), string.Join("\n",
            ["Loudness (RMS per 50 ms), grid every 10 dB from 0 (top) to -60 dB (bottom). Events:", .. events.Select(e => $"{e.Seconds,6:F2}s  #{e.Rgb:X6}  {e.Label}")]) + "\n");
    }

    /// <summary>
    /// Replaces the colour only where the plain background still shows, so grid and event lines
    /// stay visible through the fill.
    /// </summary>
    private static uint Blend(uint under, uint over) => under == 0x101418u ? over : under;

    /// <summary>
    /// Row 0 is 0 dB and the last row is -60 dB. At a height of 360, -30 dB gives 179.5, cut to row
    /// 179.
    /// </summary>
    private static int Y(double db, int height) => (int)Math.Clamp((-Math.Clamp(db, -60, 0)) / 60 * (height - 1), 0, height - 1);

    private static void WritePng(string path, uint[] rgb, int width, int height)
    {
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BE(header, 0, (uint)width);
        BE(header, 4, (uint)height);
        // Eight bits per channel and colour type 2, plain RGB. The last three header bytes stay
        // zero: standard compression and filtering, no interlacing.
        header[8] = 8; header[9] = 2;
        Chunk(file, "IHDR", header);
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // PNG rows start with a filter byte; 0 means that the row is stored unfiltered.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                uint c = rgb[y * width + x];
                raw.WriteByte((byte)(c >> 16)); raw.WriteByte((byte)(c >> 8)); raw.WriteByte((byte)c);
            }
        }
        var compressed = new MemoryStream();
        // The compressor has to be disposed before the bytes are taken, because that writes the
        // end of its stream.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BE(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(typeBytes, data);
        var c = new byte[4];
        BE(c, 0, crc);
        s.Write(c);
    }

    /// <summary>
    /// PNG numbers put the high byte first: 1200 becomes 00 00 04 B0.
    /// </summary>
    private static void BE(byte[] b, int o, uint v)
    {
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit with the reversed polynomial; it starts from
    /// all ones and is inverted at the end.
    /// </summary>
    private static uint Crc(byte[] type, byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in type.Concat(data))
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
