using System.Security.Cryptography;
using System.Text;
using Client.Presentation.Localization;
using Client.Presentation.Text;

namespace Client.Session.Shared;

/// <summary>SHA-1 text digests and right-to-left aware formatting.</summary>
public static class CustomUtils
{
    /// <summary>The code of the selected locale, or none; the game's localisation unless replaced.</summary>
    public static Func<string?> SelectedLocaleCode { get; set; } = static () => Presentation.Localization.GameLocalization.Service.SelectedLocale?.Code;

    /// <summary>Shapes and orders Arabic and Persian text for the left-to-right renderer.</summary>
    public static Func<string, string> ArabicTextProcessor { get; set; } = Presentation.Text.ArabicTextProcessor.ProcessArabicText;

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
