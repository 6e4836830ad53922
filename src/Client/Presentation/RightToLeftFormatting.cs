using Runtime.Localization;
using Runtime.RichText;

namespace Client.Presentation;

/// <summary>
/// Right-to-left aware formatting of the presentation kit: texts for the Arabic and Persian locales go through
/// <see cref="ArabicTextProcessor"/>, all others stay as they are.
/// </summary>
public static class RightToLeftFormatting
{
    /// <summary>True when the locale code (<paramref name="overrideLocale"/> when given, else the selected one) is exactly "ar" or "fa".</summary>
    public static bool IsArabicOrPersianLocale(string? overrideLocale = null, LocalizationService? localization = null)
    {
        string? code = !string.IsNullOrEmpty(overrideLocale) ? overrideLocale : (localization ?? GameLocalization.Service).SelectedLocale?.Code;
        return code is "ar" or "fa";
    }

    public static string GetFormattedString(string input, string? overrideLocale = null, LocalizationService? localization = null)
        => IsArabicOrPersianLocale(overrideLocale, localization) ? ArabicTextProcessor.ProcessArabicText(input) : input;

    public static string GetFormattedString(RichTextLabel? textComponent, string rawText, bool breakIntoLines, string? overrideLocale = null,
        LocalizationService? localization = null)
    {
        if (!IsArabicOrPersianLocale(overrideLocale, localization)) return rawText;
        return breakIntoLines && textComponent is not null
            ? ArabicTextProcessor.ProcessArabicText(textComponent, rawText)
            : ArabicTextProcessor.ProcessArabicText(rawText);
    }

    public static void SetFormattedText(RichTextLabel textComponent, string rawText, bool breakIntoLines, string? overrideLocale = null,
        LocalizationService? localization = null)
        => textComponent.Text = GetFormattedString(textComponent, rawText, breakIntoLines, overrideLocale, localization);
}
