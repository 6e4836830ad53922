using Runtime.Text;

namespace Runtime.Tests.Text;

public class FontCodepointsTests
{
    [Theory]
    [InlineData(0x0041)] // A
    [InlineData(0x00E9)] // é
    [InlineData(0x0151)] // ő
    [InlineData(0x0416)] // Ж
    [InlineData(0x0628)] // ب
    [InlineData(0x06CC)] // ی (Persian yeh)
    [InlineData(0xFB50)] // first of presentation forms-A
    [InlineData(0xFDFF)] // last of presentation forms-A
    [InlineData(0xFE70)] // first of presentation forms-B
    [InlineData(0xFEFC)] // lam-alef ligature
    [InlineData(0x2026)] // ellipsis
    [InlineData(0x2660)] // spade suit
    public void Game_fonts_carry_the_scripts_of_every_locale(int codepoint)
    {
        Assert.True(FontCodepoints.Contains(codepoint));
        Assert.Contains(codepoint, FontCodepoints.All);
    }

    [Fact]
    public void Arabic_presentation_form_ranges_are_complete_and_unique()
    {
        var all = FontCodepoints.All;
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.All(Enumerable.Range(0xFB50, 0xFDFF - 0xFB50 + 1), cp => Assert.Contains(cp, all));
        Assert.All(Enumerable.Range(0xFE70, 0xFEFF - 0xFE70 + 1), cp => Assert.Contains(cp, all));
        Assert.DoesNotContain(0x4E00, all);
    }
}
