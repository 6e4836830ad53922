/*
 * Checks the GPU texture resizers by reading their results back as bytes. The Lanczos test resizes
 * the generated Pattern and compares it with CpuLanczos, which runs Pass once per axis with the
 * kernel L as a reference. The other test feeds a red-over-blue picture to the bicubic and pyramid
 * scalers and looks at the first and last pixel. Both call OpenWindow before they create a texture
 * and keep the window until they end.
 */
using Client.Media.Scaling;
using Runtime.Platform;
using Runtime.Rendering;

namespace Client.Tests.Media;

/// <summary>The GPU resizers in a real window under the test display (./test.sh runs the suite under xvfb-run).</summary>
public sealed class GpuLanczosTests : MediaTest
{
    private const int SrcW = 40, SrcH = 30;

    /// <summary>
    /// Red rises with x, green with y, and blue jumps between 230 and 20 in cells of 5 pixels, so
    /// smooth ramps and hard edges both pass through the filter.
    /// </summary>
    private static byte[] Pattern()
    {
        var p = new byte[SrcW * SrcH * 4];
        for (var y = 0; y < SrcH; y++)
        {
            for (var x = 0; x < SrcW; x++)
            {
                var o = (y * SrcW + x) * 4;
                p[o] = (byte)(x * 255 / (SrcW - 1));
                p[o + 1] = (byte)(y * 255 / (SrcH - 1));
                p[o + 2] = (byte)((x / 5 + y / 5) % 2 == 0 ? 230 : 20);
                p[o + 3] = 255;
            }
        }
        return p;
    }

    [Theory]
    [InlineData(17, 11)]
    [InlineData(64, 45)]
    [InlineData(40, 12)]
    [InlineData(17, 30)]
    [InlineData(40, 31)]
    public void The_gpu_resize_matches_a_cpu_lanczos3_within_a_small_tolerance(int dstW, int dstH)
    {
        using var host = OpenWindow();
        var pixels = Pattern();
        using var source = Texture.FromPixels(SrcW, SrcH, pixels);

        using var resized = HighQualityScalerLanczos3.ResizeLanczos3(source, dstW, dstH, true)!;
        var gpu = resized.ReadPixels();
        var cpu = CpuLanczos(pixels, SrcW, SrcH, dstW, dstH);

        // The index counts bytes, so at / 4 is the pixel, and its remainder and quotient by dstW
        // are the column and row in the message.
        var (worst, at) = gpu.Select((v, i) => (Math.Abs(v - cpu[i]), i)).MaxBy(t => t.Item1);
        Assert.True(worst <= 3, $"largest difference {worst} of 255 at pixel {at / 4 % dstW},{at / 4 / dstW}");
        // Fails if the resize leaves a pooled render target borrowed.
        Assert.Equal(0, RenderTexturePool.Borrowed);
    }

    [Fact]
    public void Bicubic_and_pyramid_keep_the_picture_upright()
    {
        using var host = OpenWindow();
        var pixels = new byte[SrcW * SrcH * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // Byte i belongs to pixel i / 4. For i = 2400 that is pixel 600, row 15, the first
            // blue row.
            var top = i / 4 / SrcW < SrcH / 2;
            pixels[i] = top ? (byte)255 : (byte)0;
            pixels[i + 2] = top ? (byte)0 : (byte)255;
            pixels[i + 3] = 255;
        }
        using var source = Texture.FromPixels(SrcW, SrcH, pixels);

        foreach (var result in new[] { HighQualityScaler.ResizeBicubic(source, 20, 16, true), HighQualityScaler.DownscalePyramid(source, 8, 6, true) })
        {
            var read = result.ReadPixels();
            Assert.True(read[0] > 200 && read[2] < 50, "top row is red");
            Assert.True(read[^4] < 50 && read[^2] > 200, "bottom row is blue");
            result.Dispose();
        }
        Assert.Equal(TextureFilter.Trilinear, source.Filter);
    }

    /// <summary>
    /// The Lanczos kernel with three lobes. Near zero the formula would divide by zero, so its
    /// limit 1 is returned; from 3 outwards the weight is 0.
    /// </summary>
    private static double L(double x)
    {
        x = Math.Abs(x);
        if (x < 1e-5) return 1;
        if (x >= 3) return 0;
        var px = Math.PI * x;
        return 3 * Math.Sin(px) * Math.Sin(px / 3) / (px * px);
    }

    // The same separable filter in doubles, rounded to bytes between the passes as the GPU's 8-bit target does.
    private static byte[] CpuLanczos(byte[] src, int w, int h, int dw, int dh)
    {
        var mid = Pass(src, w, h, dw, h, horizontal: true);
        return Pass(mid, dw, h, dw, dh, horizontal: false);
    }

    private static byte[] Pass(byte[] src, int w, int h, int dw, int dh, bool horizontal)
    {
        var n = horizontal ? w : h;
        var dn = horizontal ? dw : dh;
        // Shrinking stretches the kernel over more source pixels: 40 to 17 gives 2.35, a reach of
        // about 7 pixels each way. Enlarging keeps it at 1.
        var scale = Math.Max((double)n / dn, 1);
        var result = new byte[dw * dh * 4];
        for (var y = 0; y < dh; y++)
        {
            for (var x = 0; x < dw; x++)
            {
                var i = horizontal ? x : y;
                // Maps pixel centres, not corners. For 40 to 17, target 0 lands at 0.5 * 40 / 17 -
                // 0.5 = 0.68, and the loop runs from -6 to 7.
                var p = (i + 0.5) * n / dn - 0.5;
                var first = (int)Math.Floor(p - 3 * scale) + 1;
                var last = (int)Math.Floor(p + 3 * scale);
                var sum = new double[4];
                double weights = 0;
                for (var j = first; j <= last; j++)
                {
                    var wgt = L((j - p) / scale);
                    // Positions beyond the border repeat the edge pixel.
                    var jc = Math.Clamp(j, 0, n - 1);
                    var o = horizontal ? (y * w + jc) * 4 : (jc * w + x) * 4;
                    for (var c = 0; c < 4; c++) sum[c] += wgt * src[o + c];
                    weights += wgt;
                }
                // Dividing by the weight sum keeps flat areas at their value; the kernel's
                // negative lobes can push a sum out of byte range, hence the clamp.
                for (var c = 0; c < 4; c++) result[(y * dw + x) * 4 + c] = (byte)Math.Clamp(Math.Round(sum[c] / weights), 0, 255);
            }
        }
        return result;
    }

    private PlatformHost OpenWindow()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No DISPLAY: this test opens a window. Run ./test.sh, which runs dotnet test under xvfb-run.");
        return PlatformHost.Attach(Loop, new WindowOptions { Title = "Resize test", Width = 64, Height = 64, Antialiasing = false, TargetFps = 0 });
    }
}
