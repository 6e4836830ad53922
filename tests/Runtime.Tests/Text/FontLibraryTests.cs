/*
 * Checks how the font registry answers for a file that does not exist and for a name that was not
 * loaded. The registry is static, so every loaded font is dropped after each test and the class
 * shares the game-loop collection, whose tests do not run in parallel.
 */
using Runtime.Logging;
using Runtime.Text;

namespace Runtime.Tests.Text;

[Collection(GameLoopCollection.Name)]
public class FontLibraryTests : IDisposable
{
    public void Dispose() => FontLibrary.UnloadAll();

    [Fact]
    public void Missing_font_logs_one_line_and_resolves_to_the_fallback()
    {
        using var log = LogCapture.Start();
        var font = FontLibrary.Load("Ghost", "/nonexistent/Ghost.ttf");
        Assert.True(font.IsFallback);
        Assert.Same(font, FontLibrary.Get("Ghost"));
        Assert.Single(log.Lines, l => l.StartsWith("[FontLibrary] Font \"Ghost\" not found at /nonexistent/Ghost.ttf", StringComparison.Ordinal));
        Assert.Equal(new System.Numerics.Vector2(0f, 20f), font.Measure("", 20f));
    }

    [Fact]
    public void Unknown_name_gives_the_default_font_and_headless_fonts_still_measure()
    {
        FontLibrary.Load(FontLibrary.RegularName, Path.Combine(FontLibrary.SystemFontDirectory, "DejaVuSans.ttf"));
        Assert.Same(FontLibrary.Default, FontLibrary.Get("NoSuchFont"));
        // Two lines measure one size plus one line advance in height.
        var size = FontLibrary.Default.Measure("ab\nabcd", 10f, spacing: 1f);
        Assert.True(size.X > 20f, $"measured {size}");
        Assert.Equal(10f + Font.LineAdvance(10f), size.Y, 3);
    }
}
