using System.Globalization;

namespace Runtime.Localization;

/// <summary>A language the game is translated into.</summary>
/// <param name="Code">Identifier, a BCP 47 tag such as "en", "ar" or "fa" (also the string-table file name).</param>
/// <param name="Name">Name shown to players, in the language itself.</param>
/// <param name="IsRightToLeft">Written right to left (Arabic, Persian): texts need shaping and reordering.</param>
public sealed record Locale(string Code, string Name, bool IsRightToLeft = false)
{
    /// <summary>The identifier (same as <see cref="Code"/>).</summary>
    public string Identifier => Code;

    /// <summary>The culture for number and date formatting; invariant when .NET does not know the code.</summary>
    public CultureInfo Culture
    {
        get
        {
            try
            {
                return CultureInfo.GetCultureInfo(Code);
            }
            catch (CultureNotFoundException)
            {
                return CultureInfo.InvariantCulture;
            }
        }
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({Code})";
}
