/*
 * Table-driven checks of two address helpers in TextUtils: one accepts or rejects an address, the
 * other masks it for display.
 */
using Client.Presentation.Text;

namespace Client.Tests.Presentation.Text;

public sealed class TextUtilsTests
{
    [Theory]
    [InlineData("player@mail.example.com", true)]
    [InlineData("a@b.c", true)]
    [InlineData("no-at-sign.com", false)]
    [InlineData("two@@mail.com", false)]
    [InlineData("spa ce@mail.com", false)]
    [InlineData("nodot@mail", false)]
    [InlineData("", false)]
    public void E_mail_check(string text, bool valid) => Assert.Equal(valid, TextUtils.IsValidEmail(text));

    /// <summary>
    /// An eight-letter local part keeps five letters and a twenty-letter one keeps eight. Of
    /// mail.example.org only the part after the last dot survives. Text without an at sign or a
    /// dotted domain comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("ab@mail.com", "a...com")]
    [InlineData("abcdefgh@mail.example.org", "abcde...org")]
    [InlineData("abcdefghijklmnopqrst@x.io", "abcdefgh...io")]
    [InlineData("a@b.c", "a...c")]
    [InlineData("no-at-sign", "no-at-sign")]
    [InlineData("nodot@mail", "nodot@mail")]
    public void Masking_keeps_a_share_of_the_local_part_and_the_top_level_domain(string text, string masked)
        => Assert.Equal(masked, TextUtils.HideEmail(text));
}
