using System.Security.Cryptography;
using System.Text;
using Runtime.Canvas;
using Runtime.RichText;

namespace Client.Session.Shared;

/// <summary>SHA-1 text digests and right-to-left aware formatting.</summary>
/// <remarks>
/// The locale and the right-to-left shaping belong to the presentation kit above: the app's composition sets the
/// four hooks below at start (the game's selected locale and its Arabic text processor); until then no locale is
/// selected and text passes unchanged.
/// </remarks>
public static class CustomUtils
{
    /// <summary>The code of the selected locale, or none.</summary>
    public static Func<string?> SelectedLocaleCode { get; set; } = static () => null;

    /// <summary>Shapes and orders Arabic and Persian text for the left-to-right renderer.</summary>
    public static Func<string, string> ArabicTextProcessor { get; set; } = static text => text;

    /// <summary>As <see cref="ArabicTextProcessor"/>, breaking the text into the lines of the label.</summary>
    public static Func<UILabel?, string, string> LabelArabicTextProcessor { get; set; } = static (_, text) => ArabicTextProcessor(text);

    /// <summary>As <see cref="ArabicTextProcessor"/>, breaking the text into the lines of the rich label.</summary>
    public static Func<RichTextLabel?, string, string> RichLabelArabicTextProcessor { get; set; } = static (_, text) => ArabicTextProcessor(text);

    /// <summary>SHA-1 of the text's UTF-8 bytes as 40 lower-case hexadecimal digits.</summary>
    public static string GetSHA1(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>True when the override (or else the selected locale) is exactly "ar" or "fa".</summary>
    public static bool IsArabicOrPersianLocale(string? overrideLocale = null)
    {
        var code = string.IsNullOrEmpty(overrideLocale) ? SelectedLocaleCode() : overrideLocale;
        return code is "ar" or "fa";
    }

    public static string GetFormattedString(string input, string? overrideLocale = null) =>
        IsArabicOrPersianLocale(overrideLocale) ? ArabicTextProcessor(input) : input;
}
