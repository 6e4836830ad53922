using System.Security.Cryptography;
using System.Text;

namespace Client.Session;

/// <summary>SHA-1 text digests and right-to-left aware formatting.</summary>
public static class CustomUtils
{
    /// <summary>The code of the selected locale, or none; the localisation set-up installs it.</summary>
    public static Func<string?> SelectedLocaleCode { get; set; } = static () => null;

    /// <summary>Shapes Arabic and Persian text; passes text through until the right-to-left processor is installed.</summary>
    public static Func<string, string> ArabicTextProcessor { get; set; } = static text => text;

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
