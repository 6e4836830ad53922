using Runtime.Rendering;

namespace Runtime.Tests.Rendering;

/// <summary>CPU textures: pixels by coordinates counted from the bottom, the wrap modes outside, bilinear samples.</summary>
public class TextureCpuTests
{
    /// <summary>4 × 3, the pixel at column x and row y from the top being (x·10, y·10, 0, 255).</summary>
    private static Texture Grid(TextureWrapMode wrap)
    {
        var t = Texture.CreateReadable(4, 3, "grid");
        t.WrapMode = wrap;
        var data = t.PixelData;
        for (var y = 0; y < 3; y++)
        for (var x = 0; x < 4; x++)
        {
            var i = (y * 4 + x) * 4;
            (data[i], data[i + 1], data[i + 3]) = ((byte)(x * 10), (byte)(y * 10), (byte)255);
        }
        return t;
    }

    [Theory]
    [InlineData(TextureWrapMode.Clamp, 1, 0, 10, 20)]   // row 0 is the bottom row
    [InlineData(TextureWrapMode.Clamp, -3, 5, 0, 0)]
    [InlineData(TextureWrapMode.Clamp, 9, -1, 30, 20)]
    [InlineData(TextureWrapMode.Repeat, -1, 3, 30, 20)]
    [InlineData(TextureWrapMode.Repeat, 5, -1, 10, 0)]
    public void Reads_outside_resolve_by_the_wrap_mode(TextureWrapMode wrap, int x, int y, int red, int green)
    {
        var c = Grid(wrap).GetPixel(x, y);
        Assert.Equal((red / 255f, green / 255f), (c.R, c.G));
    }

    [Fact]
    public void A_bilinear_sample_between_four_pixel_centres_blends_them_evenly()
    {
        var t = Grid(TextureWrapMode.Clamp);
        // Between columns 1 and 2 and the bottom two rows (from the top: 2 and 1).
        var c = t.GetPixelBilinear(0.5f, 1f / 3f);
        Assert.Equal(15 / 255f, c.R, 4);
        Assert.Equal(15 / 255f, c.G, 4);
        Assert.Equal(Grid(TextureWrapMode.Clamp).GetPixel(0, 0), t.GetPixelBilinear(0.125f, 1f / 6f));
    }

    [Fact]
    public void Written_pixels_read_back_and_writes_outside_are_ignored()
    {
        var t = Texture.CreateReadable(2, 2);
        t.SetPixel(1, 0, new Color(1f, 0f, 0f));
        t.SetPixel(5, 5, Color.White);
        t.Apply();
        Assert.Equal(new Color(1f, 0f, 0f), t.GetPixel(1, 0));
        Assert.Equal(255, t.PixelData[(1 * 2 + 1) * 4]); // bottom row is the data's last row
        Assert.Equal(0, t.PixelData[3]);
    }
}
