/*
 * Times two animation decoders and a GPU resize on generated pictures. Paint draws the frames
 * once, and the same list goes to the GIF encoder and, through EncodeWebP, to an external tool, so
 * both decoders work on the same source. The decode figures are printed before the window is
 * opened, so they are still shown when there is no display and the run ends with exit code 1. Each
 * measured operation runs once unrecorded first, to keep first-call costs out of the samples.
 */
using System.Diagnostics;
using System.Globalization;
using Client.Media.Scaling;
using LocalEngine.Content.Seed;
using Runtime.Core;
using Runtime.Media;
using Runtime.Platform;
using Runtime.Rendering;
using Runtime.Timing;

namespace Bench;

/// <summary>
/// Decode time of an animated WebP of 60 frames at 512 × 512 and of the same frames as a GIF (the natives and our
/// GIF decoder, on one thread, without textures), and a 2048 → 512 Lanczos-3 resize on the GPU with its read-back
/// (needs a window: run under xvfb-run). The WebP is made with Debian's img2webp.
/// </summary>
public static class MediaBench
{
    private const int Frames = 60, Side = 512, Runs = 8;

    public static int Run()
    {
        // ToList paints the frames here once; a lazy sequence would paint them again on each pass.
        var frames = Enumerable.Range(0, Frames).Select(Paint).ToList();
        var gif = GifEncoder.Encode(frames, 4);
        var webp = EncodeWebP(frames);
        if (webp == null)
        {
            Console.Error.WriteLine("[Bench] img2webp not found (apt-get install webp)");
            return 1;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[Bench] media: {Frames} frames {Side}x{Side}; WebP {webp.Length / 1024} KiB, GIF {gif.Length / 1024} KiB"));
        WebPDecoder.Decode(webp);
        GifDecoder.Decode(gif);
        var w = SampleStats.Measure(Runs, _ => WebPDecoder.Decode(webp));
        var g = SampleStats.Measure(Runs, _ => GifDecoder.Decode(gif));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[Bench]   WebP decode: median {w.Median:0.0} ms ({w.Median / Frames:0.00} ms per frame)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[Bench]   GIF decode: median {g.Median:0.0} ms ({g.Median / Frames:0.00} ms per frame)"));

        using var loop = new GameLoop(new FixedStepFrameClock(60));
        // The window is there for the GPU, not to be looked at, so 64 x 64 is enough; the resize
        // works on its own textures.
        using var host = PlatformHost.Attach(loop, new WindowOptions { Title = "ZibbetGame Bench", Width = 64, Height = 64, TargetFps = 0, Antialiasing = false });
        if (!AppWindow.IsOpen)
        {
            Console.Error.WriteLine("[Bench] no window: the resize needs a display");
            return 1;
        }
        var big = new byte[2048 * 2048 * 4];
        // A row is 2048 * 4 = 8192 bytes, so i / 8192 is the row number and shifts the pattern by
        // one per row. The cast keeps the low eight bits: row 0 starts with 0, and row 1 with
        // 57344 + 1, which becomes 1.
        for (var i = 0; i < big.Length; i++) big[i] = (byte)(i * 7 + i / 8192);
        using var source = Texture.FromPixels(2048, 2048, big);
        HighQualityScalerLanczos3.ResizeLanczos3(source, 512, 512, true)?.Dispose();
        // Each result is disposed within its sample, so textures do not pile up over the runs, and
        // the disposal is part of the time.
        var r = SampleStats.Measure(Runs, _ => HighQualityScalerLanczos3.ResizeLanczos3(source, 512, 512, true)?.Dispose());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[Bench]   Lanczos-3 2048 -> 512 (GPU, read back): median {r.Median:0.0} ms, max {r.Max:0.0} ms"));
        return 0;
    }

    private static RgbaImage Paint(int frame)
    {
        var image = new RgbaImage(Side, Side);
        // The disc's centre goes once round a circle of radius 150 in 60 frames: (406, 256) at
        // frame 0, (256, 406) at frame 15. With its own radius of 60 it reaches at most 210 from
        // the middle and stays inside the picture.
        var cx = Side / 2 + (int)(150 * Math.Cos(frame * Math.Tau / Frames));
        var cy = Side / 2 + (int)(150 * Math.Sin(frame * Math.Tau / Frames));
        for (var y = 0; y < Side; y++)
        {
            for (var x = 0; x < Side; x++)
            {
                var inside = (x - cx) * (x - cx) + (y - cy) * (y - cy) < 60 * 60;
                // Red and green are gradients from 0 to 255 across and down. Blue rises by 4 a
                // frame, up to 236, so the whole background changes between frames and not just
                // the disc.
                var rgb = inside ? 0xF5E6B8u : (uint)((x / 2) << 16 | (y / 2) << 8 | (frame * 4 & 0xFF));
                image.Set(x, y, rgb);
            }
        }
        return image;
    }

    /// <summary>
    /// Returns null when the tool cannot be started and also when it exits with a code other than
    /// 0.
    /// </summary>
    private static byte[]? EncodeWebP(IReadOnlyList<RgbaImage> frames)
    {
        var dir = Directory.CreateTempSubdirectory("zibbet-bench-webp");
        try
        {
            var info = new ProcessStartInfo("img2webp") { RedirectStandardError = true, RedirectStandardOutput = true };
            info.ArgumentList.Add("-loop");
            info.ArgumentList.Add("0");
            for (var i = 0; i < frames.Count; i++)
            {
                var path = Path.Combine(dir.FullName, $"{i:000}.ppm");
                // The inner block closes each file, so its content is written out before the tool
                // starts.
                using (var file = File.Create(path))
                {
                    // Header of a binary PPM: width, height and highest channel value, followed by
                    // raw RGB triples.
                    file.Write(System.Text.Encoding.ASCII.GetBytes($"P6\n{Side} {Side}\n255\n"));
                    var px = frames[i].Pixels;
                    // Pixels hold four bytes each, and PPM has no alpha, so the fourth is skipped.
                    for (var p = 0; p < px.Length; p += 4) file.Write(px.AsSpan(p, 3));
                }
                // These options apply to the file named after them, so they are repeated before
                // each path; -d is the frame's duration in milliseconds.
                info.ArgumentList.Add("-d");
                info.ArgumentList.Add("40");
                info.ArgumentList.Add("-lossy");
                info.ArgumentList.Add(path);
            }
            var output = Path.Combine(dir.FullName, "out.webp");
            info.ArgumentList.Add("-o");
            info.ArgumentList.Add(output);
            using var process = Process.Start(info);
            if (process == null) return null;
            process.WaitForExit();
            return process.ExitCode == 0 ? File.ReadAllBytes(output) : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the executable is not found.
            return null;
        }
        finally
        {
            // Runs on every way out, after the output has been read into memory.
            dir.Delete(recursive: true);
        }
    }
}
