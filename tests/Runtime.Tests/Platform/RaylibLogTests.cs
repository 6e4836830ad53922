/*
 * Pins down two pure functions over raylib's numeric log levels and message text: one decides
 * whether a line is dropped, the other gives the prefix for a level.
 */
using Runtime.Platform;

namespace Runtime.Tests.Platform;

/// <summary>raylib's log lines: only its warnings about tall glyphs are dropped.</summary>
public sealed class RaylibLogTests
{
    /// <summary>
    /// Level and text must both match. The same glyph message at level 3 is kept, and so is another
    /// FONT message at level 4.
    /// </summary>
    [Theory]
    [InlineData(4, "FONT: Character [0x0000fb99] size is bigger than expected font size", true)]
    [InlineData(4, "FONT: Character [0x00002050] size is bigger than expected font size", true)]
    [InlineData(3, "FONT: Character [0x0000fb99] size is bigger than expected font size", false)]
    [InlineData(4, "FONT: Failed to package character (12)", false)]
    [InlineData(4, "FILEIO: [/nonexistent.png] Failed to open file", false)]
    [InlineData(5, "GLFW: Error: 65544 Description: X11: Failed to open display", false)]
    public void Only_the_warning_about_a_tall_glyph_is_dropped(int level, string text, bool dropped)
    {
        Assert.Equal(dropped, RaylibLog.IsTallGlyphWarning(level, text));
    }

    [Theory]
    [InlineData(3, "INFO: ")]
    [InlineData(4, "WARNING: ")]
    [InlineData(5, "ERROR: ")]
    [InlineData(6, "FATAL: ")]
    public void Lines_keep_raylibs_own_prefix(int level, string prefix) => Assert.Equal(prefix, RaylibLog.PrefixOf(level));
}
