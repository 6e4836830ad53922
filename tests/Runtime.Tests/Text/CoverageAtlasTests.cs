using System.Numerics;
using Runtime.Platform;
using Runtime.Rendering;
using Runtime.Text;
using RL = Raylib_cs.Raylib;

namespace Runtime.Tests.Text;

/// <summary>Glyph atlases kept as coverage only, drawn in the real window (one process per test).</summary>
public sealed class CoverageAtlasTests : LoopTest
{
    [Theory]
    [InlineData("Il", 48)] // the base atlas, mipmapped
    [InlineData("Il", 16)] // an atlas made for a size on the pixel grid
    [InlineData("\uFE91\uFE92\uFE90", 16)] // Arabic presentation forms
    public void Text_draws_in_its_colour_over_what_is_behind_it_and_nothing_else(string text, int size)
    {
        if (WindowProcess.RunSeparately(this, [text, size])) return;
        using var host = PlatformHost.Attach(Loop, new WindowOptions { Title = "Coverage atlas", Width = 160, Height = 90, Antialiasing = false, TargetFps = 0 });
        var font = FontLibrary.Load(FontLibrary.RegularName, Path.Combine(FontLibrary.SystemFontDirectory, "DejaVuSans.ttf"));
        foreach (var rune in text.EnumerateRunes()) Assert.True(font.HasGlyph(rune.Value), $"glyph U+{rune.Value:X4}");
        Assert.Equal(Raylib_cs.PixelFormat.UncompressedGrayscale, font.Atlas(size).Texture.Format);

        using var target = new RenderTexture(160, 90);
        RL.BeginDrawing();
        target.Begin();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 255, 255));
        font.Draw(text, new Vector2(20f, 20f), size, new Color(1f, 0f, 0f));
        target.End();
        RL.EndDrawing();
        var pixels = target.Texture.ReadPixels();
        FontLibrary.UnloadAll();

        int red = 0;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // Every pixel is the background, the text's colour, or a blend of the two: the glyphs' empty margins
            // stay transparent and nothing is drawn white.
            Assert.True(pixels[i + 1] < 8 && pixels[i] + pixels[i + 2] >= 247, $"pixel {i / 4}: {pixels[i]},{pixels[i + 1]},{pixels[i + 2]}");
            if (pixels[i] > 128) red++;
        }
        Assert.True(red >= 10, $"{red} pixels mostly of the text's colour");
    }
}
