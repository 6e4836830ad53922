/*
 * Attaches a window host, takes the regular and bold fonts from the registry and compares the
 * regular one with a second copy of DejaVuSans.ttf loaded directly. Equal widths for the whole
 * character set show that the two loading routes give the same metrics.
 */
using Runtime.Platform;
using Runtime.Text;

namespace Runtime.Tests.Text;

/// <summary>The standard fonts as the window's host loads them: rasterised on workers, registered on first use.</summary>
public sealed class StandardFontsTests : LoopTest
{
    [Fact]
    public void Fonts_rasterised_on_workers_hold_and_measure_every_script_as_a_font_loaded_directly()
    {
        // When RunSeparately returns true this run stops before it attaches a window.
        if (WindowProcess.RunSeparately(this)) return;
        using var host = PlatformHost.Attach(Loop, new WindowOptions { Title = "Standard fonts", Width = 160, Height = 90, Antialiasing = false, TargetFps = 0 });
        var regular = FontLibrary.Default;
        var bold = FontLibrary.Bold;
        var direct = FontLibrary.Load("Direct", Path.Combine(FontLibrary.SystemFontDirectory, "DejaVuSans.ttf"));

        Assert.Equal(FontLibrary.RegularName, regular.Name);
        Assert.Equal(FontLibrary.BoldName, bold.Name);
        Assert.False(regular.IsFallback || bold.IsFallback);
        Assert.Equal(FontCodepoints.All.Count, regular.Native.GlyphCount);
        Assert.Equal(FontCodepoints.All.Count, bold.Native.GlyphCount);
        foreach (var codepoint in new[] { 'A', 0x00E9, 0x0416, 0x0628, 0xFE91, 0x2660 })
            Assert.True(regular.HasGlyph(codepoint) && bold.HasGlyph(codepoint), $"glyph U+{codepoint:X4}");
        const string mixed = "Zibbet \u00E9 \uFE91\uFE92\uFE90 \u2660";
        Assert.Equal(direct.Measure(mixed, 20f), regular.Measure(mixed, 20f));
        // Bold text must come out wider, which would fail if both names led to one face.
        Assert.True(bold.Measure(mixed, 20f).X > regular.Measure(mixed, 20f).X);
        // Characters are measured one at a time, so a wrong width cannot be evened out by another
        // in a sum.
        foreach (var codepoint in FontCodepoints.All)
        {
            var glyph = char.ConvertFromUtf32(codepoint);
            Assert.Equal(direct.Measure(glyph, 48f), regular.Measure(glyph, 48f));
        }
        // Runs before the host is disposed at the end of the method, while the window is still
        // attached.
        FontLibrary.UnloadAll();
    }
}
