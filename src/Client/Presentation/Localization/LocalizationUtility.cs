/*
 * Both overloads wrap the target's Text setter in a delegate and pass it to Apply, which blanks
 * the text, awaits the string and then sets it.
 */
using Runtime.Canvas;
using Runtime.Localization;
using Runtime.RichText;

namespace Client.Presentation.Localization;

/// <summary>Fills a text from a string-table entry of the selected locale without blocking on table files.</summary>
internal static class LocalizationUtility
{
    public static Task ApplyLocalizedString(string table, TableEntryReference entry, RichTextLabel target, LocalizationService? localization = null)
        => Apply(table, entry, text => target.Text = text, localization);

    public static Task ApplyLocalizedString(string table, TableEntryReference entry, UILabel target, LocalizationService? localization = null)
        => Apply(table, entry, text => target.Text = text, localization);

    private static async Task Apply(string table, TableEntryReference entry, Action<string> set, LocalizationService? localization)
    {
        set("");
        // The target stays blank while this waits, and also if it throws; the exception reaches
        // the caller only through the returned task.
        string text = await (localization ?? GameLocalization.Service).GetStringAsync(table, entry);
        set(text);
    }
}
