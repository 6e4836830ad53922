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
        AssertTextOverBackground(pixels, 160, new RectInt(0, 0, 160, 90));
    }

    [Fact]
    public void The_base_atlas_ends_below_its_last_glyph_and_that_glyph_still_draws()
    {
        if (WindowProcess.RunSeparately(this)) return;
        using var host = PlatformHost.Attach(Loop, new WindowOptions { Title = "Coverage atlas", Width = 160, Height = 90, Antialiasing = false, TargetFps = 0 });
        var font = FontLibrary.Load(FontLibrary.RegularName, Path.Combine(FontLibrary.SystemFontDirectory, "DejaVuSans.ttf"));
        var atlas = font.Atlas(font.BaseSize);
        var (last, bottom) = (0, 0f);
        foreach (var codepoint in FontCodepoints.ToArray())
        {
            var rec = RL.GetGlyphAtlasRec(atlas, codepoint);
            if (rec.Y + rec.Height > bottom) (last, bottom) = (codepoint, rec.Y + rec.Height);
        }
        // raylib's square power of two is cut to the rows the glyphs use, their padding kept.
        Assert.InRange(atlas.Texture.Height, (int)bottom + atlas.GlyphPadding, atlas.Texture.Width - 1);

        using var target = new RenderTexture(160, 90);
        RL.BeginDrawing();
        target.Begin();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 255, 255));
        font.Draw(char.ConvertFromUtf32(last), new Vector2(20f, 10f), font.BaseSize, new Color(1f, 0f, 0f));
        target.End();
        RL.EndDrawing();
        var pixels = target.Texture.ReadPixels();
        FontLibrary.UnloadAll();
        AssertTextOverBackground(pixels, 160, new RectInt(0, 0, 160, 90));
    }

    [Fact]
    public void A_script_first_drawn_after_others_at_a_size_joins_its_atlas_and_both_texts_draw()
    {
        if (WindowProcess.RunSeparately(this)) return;
        using var host = PlatformHost.Attach(Loop, new WindowOptions { Title = "Coverage atlas", Width = 160, Height = 90, Antialiasing = false, TargetFps = 0 });
        var font = FontLibrary.Load(FontLibrary.RegularName, Path.Combine(FontLibrary.SystemFontDirectory, "DejaVuSans.ttf"));

        using var target = new RenderTexture(160, 90);
        RL.BeginDrawing();
        target.Begin();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 255, 255));
        font.Draw("Il", new Vector2(10f, 10f), 16f, new Color(1f, 0f, 0f));
        var latin = font.Atlas(16).Texture;
        // In the same frame, with the first text's quads still batched on the atlas that is replaced.
        font.Draw("\uFE91\uFE92\uFE90", new Vector2(10f, 35f), 16f, new Color(1f, 0f, 0f));
        var grown = font.Atlas(16).Texture;
        // What a glyph missing from the atlas would draw instead.
        font.Draw("???", new Vector2(10f, 65f), 16f, new Color(1f, 0f, 0f));
        target.End();
        RL.EndDrawing();
        var pixels = target.Texture.ReadPixels();
        FontLibrary.UnloadAll();

        Assert.True(grown.Width * grown.Height > latin.Width * latin.Height, $"atlas {latin.Width}x{latin.Height}, then {grown.Width}x{grown.Height}");
        AssertTextOverBackground(pixels, 160, new RectInt(0, 0, 160, 30));
        AssertTextOverBackground(pixels, 160, new RectInt(0, 30, 160, 30));
        AssertTextOverBackground(pixels, 160, new RectInt(0, 60, 160, 30));
        Assert.NotEqual(pixels.AsSpan(30 * 160 * 4, 30 * 160 * 4).ToArray(), pixels.AsSpan(60 * 160 * 4, 30 * 160 * 4).ToArray());
    }

    [Fact]
    public void The_base_atlas_carries_its_whole_mipmap_chain_so_shrunk_it_still_shows_its_glyphs()
    {
        if (WindowProcess.RunSeparately(this)) return;
        using var host = PlatformHost.Attach(Loop, new WindowOptions { Title = "Coverage atlas", Width = 160, Height = 90, Antialiasing = false, TargetFps = 0 });
        var atlas = FontLibrary.Default.Atlas(FontLibrary.DefaultBaseSize).Texture;
        Assert.Equal(CoverageImage.LevelCount(atlas.Width, atlas.Height), atlas.Mipmaps);

        using var target = new RenderTexture(160, 90);
        RL.BeginDrawing();
        target.Begin();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 255, 255));
        // A 32nd of its size: drawn from a level far down the chain, which a missing level would leave black.
        RL.DrawTexturePro(atlas, new Raylib_cs.Rectangle(0, 0, atlas.Width, atlas.Height),
            new Raylib_cs.Rectangle(10, 10, atlas.Width / 32f, atlas.Height / 32f), Vector2.Zero, 0f, new Raylib_cs.Color(255, 0, 0, 255));
        target.End();
        RL.EndDrawing();
        var pixels = target.Texture.ReadPixels();
        FontLibrary.UnloadAll();
        // Shrunk that far a glyph is a faint blend of red over the blue: every pixel one, some clearly red.
        var reddish = 0;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            Assert.True(pixels[i + 1] < 8 && pixels[i] + pixels[i + 2] >= 247, $"pixel {i / 4}: {pixels[i]},{pixels[i + 1]},{pixels[i + 2]}");
            if (pixels[i] >= 24) reddish++;
        }
        Assert.True(reddish >= 100, $"{reddish} pixels show the glyphs");
    }

    private readonly record struct RectInt(int X, int Y, int Width, int Height);

    /// <summary>Every pixel of the area is the blue background, the red text or a blend of the two (the glyphs' empty
    /// margins stay transparent, nothing is drawn white), and some are mostly red.</summary>
    private static void AssertTextOverBackground(byte[] pixels, int width, RectInt area)
    {
        int red = 0;
        for (var y = area.Y; y < area.Y + area.Height; y++)
        for (var x = area.X; x < area.X + area.Width; x++)
        {
            var i = (y * width + x) * 4;
            Assert.True(pixels[i + 1] < 8 && pixels[i] + pixels[i + 2] >= 247, $"pixel ({x}, {y}): {pixels[i]},{pixels[i + 1]},{pixels[i + 2]}");
            if (pixels[i] > 128) red++;
        }
        Assert.True(red >= 10, $"{red} pixels mostly of the text's colour in {area}");
    }
}
