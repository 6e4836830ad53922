using System.Text;
using Client.Backend.Methods;
using Runtime.Canvas;
using Runtime.Localization;
using Runtime.RichText;

namespace Client.Session.Shared;

/// <summary>Detailed failure reports, list logging and swapping, value remapping and right-to-left aware text.</summary>
internal static class ExtensionMethods
{
    /// <summary>
    /// Writes a multi-line report of the exception and its inner exceptions at the given level. Exception level
    /// writes the exception object itself; assertion writes nothing; a missing exception writes a warning.
    /// </summary>
    public static void LogDetailed(this Exception? exception, object? context = null, LogType level = LogType.Error)
    {
        _ = context;
        if (exception is null)
        {
            BackendLog.Warning("Attempted to log null exception");
            return;
        }
        switch (level)
        {
            case LogType.Assert:
                return;
            case LogType.Exception:
                BackendLog.Error(exception.ToString());
                return;
        }
        var report = BuildDetailedReport(exception);
        BackendLog.Write(level switch
        {
            LogType.Warning => BackendLogLevel.Warning,
            LogType.Log => BackendLogLevel.Info,
            _ => BackendLogLevel.Error,
        }, report);
    }

    internal static string BuildDetailedReport(Exception exception) => ExceptionReport.Build(exception);

    /// <summary>Writes a short error report under an upper-cased heading.</summary>
    public static void LogWithPrefix(this Exception? exception, string prefix, object? context = null)
    {
        _ = context;
        if (exception is null)
        {
            BackendLog.Warning(prefix + ": Attempted to log null exception");
            return;
        }
        var b = new StringBuilder();
        b.AppendLine("=== " + prefix.ToUpperInvariant() + " ===");
        b.AppendLine("Exception: " + exception.GetType().Name);
        b.Append("Message: " + exception.Message);
        if (!string.IsNullOrEmpty(exception.StackTrace))
        {
            b.AppendLine();
            b.AppendLine("Stack Trace:");
            b.Append(exception.StackTrace);
        }
        BackendLog.Error(b.ToString());
    }

    /// <summary>Writes message + ": [a, b, c]" (or ": null").</summary>
    public static void Log<T>(this IEnumerable<T>? sequence, string message)
    {
        if (sequence is null)
        {
            BackendLog.Info(message + ": null");
            return;
        }
        BackendLog.Info(message + ": [" + string.Join(", ", sequence.Select(e => e?.ToString())) + "]");
    }

    /// <summary>Exchanges two elements; either index outside the list fails and leaves the list unchanged.</summary>
    public static void Swap<T>(this IList<T> list, int indexA, int indexB)
    {
        if (indexA < 0 || indexB < 0 || indexA >= list.Count || indexB >= list.Count)
            throw new ArgumentOutOfRangeException(nameof(indexA), "Indexes are aout of List range");
        (list[indexA], list[indexB]) = (list[indexB], list[indexA]);
    }

    /// <summary>Maps value from [from1, to1] onto [from2, to2] without clamping; equal bounds divide by zero.</summary>
    public static float Remap(this float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    /// <summary>The text shaped for an Arabic or Persian locale, else unchanged; line breaking follows the label.</summary>
    public static string GetFormattedString(this UILabel? textComponent, string rawText, bool breakIntoLines = false, string? overrideLocale = null)
    {
        if (!CustomUtils.IsArabicOrPersianLocale(overrideLocale)) return rawText;
        return breakIntoLines && textComponent is not null
            ? CustomUtils.LabelArabicTextProcessor(textComponent, rawText)
            : CustomUtils.ArabicTextProcessor(rawText);
    }

    /// <summary>The text shaped for an Arabic or Persian locale, else unchanged; with line breaking it is broken into the label's lines.</summary>
    public static string GetFormattedString(this RichTextLabel? textComponent, string rawText, bool breakIntoLines = false, string? overrideLocale = null)
    {
        if (!CustomUtils.IsArabicOrPersianLocale(overrideLocale)) return rawText;
        return breakIntoLines && textComponent is not null
            ? CustomUtils.RichLabelArabicTextProcessor(textComponent, rawText)
            : CustomUtils.ArabicTextProcessor(rawText);
    }

    public static void SetFormattedText(this RichTextLabel textComponent, string rawText, bool breakIntoLines = false, string? overrideLocale = null) =>
        textComponent.Text = textComponent.GetFormattedString(rawText, breakIntoLines, overrideLocale);

    public static void SetFormattedText(this UILabel textComponent, string rawText, bool breakIntoLines = false, string? overrideLocale = null) =>
        textComponent.Text = textComponent.GetFormattedString(rawText, breakIntoLines, overrideLocale);

    /// <summary>Empty for a missing or empty localised string; else its text formatted with the argument, then shaped.</summary>
    public static string GetFormattedLocalizedString(this LocalizedString? localizedString, object? argument = null, string? overrideLocale = null) =>
        GetFormattedLocalizedString(localizedString, (RichTextLabel?)null, false, argument, overrideLocale);

    public static string GetFormattedLocalizedString(this LocalizedString? localizedString, UILabel? textComponent, bool breakIntoLines,
        object? argument = null, string? overrideLocale = null)
    {
        var text = FormatLocalized(localizedString, argument);
        return text.Length == 0 ? "" : textComponent.GetFormattedString(text, breakIntoLines, overrideLocale);
    }

    /// <summary>As above, shaped (and with <paramref name="breakIntoLines"/> broken into lines) for a rich-text label.</summary>
    public static string GetFormattedLocalizedString(this LocalizedString? localizedString, RichTextLabel? textComponent, bool breakIntoLines,
        object? argument = null, string? overrideLocale = null)
    {
        var text = FormatLocalized(localizedString, argument);
        return text.Length == 0 ? "" : textComponent.GetFormattedString(text, breakIntoLines, overrideLocale);
    }

    // The table text formatted in the locale's culture ("{0}" is the argument), not the machine's.
    private static string FormatLocalized(LocalizedString? localizedString, object? argument)
    {
        if (localizedString is null || localizedString.IsEmpty || string.IsNullOrEmpty(localizedString.Value)) return "";
        return localizedString.GetLocalizedString(argument);
    }
}
