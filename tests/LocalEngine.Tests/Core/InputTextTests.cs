/*
 * Pins how InputText.Echo shortens and cleans text for display, counting length in UTF-16 units.
 */
using LocalEngine.Core;

namespace LocalEngine.Tests.Core;

public sealed class InputTextTests
{
    /// <summary>
    /// The ellipsis counts towards the limit: "ninechars" has 9 units, so 7 stay and the mark makes
    /// 8. With a limit of 4, a surrogate pair after "abc" is dropped whole rather than cut in half.
    /// </summary>
    [Theory]
    [InlineData("short", 8, "short")]
    [InlineData("exactly8", 8, "exactly8")]
    [InlineData("ninechars", 8, "ninechar…")]
    [InlineData("a\nb\u0001", 8, "a?b?")]
    [InlineData("abc\ud83d\ude00", 4, "abc…")]
    [InlineData("ab\ud83d\ude00", 4, "ab\ud83d\ude00")]
    public void Echo_is_a_bounded_prefix_without_control_characters_or_broken_pairs(string value, int max, string expected) =>
        Assert.Equal(expected, InputText.Echo(value, max));

    // Built in code: an attribute cannot carry an unpaired surrogate.
    [Fact]
    public void Echo_shows_unpaired_surrogates_as_question_marks() =>
        Assert.Equal("a?b?", InputText.Echo(string.Concat("a", (char)0xDC00, "b", (char)0xD800), 8));
}
