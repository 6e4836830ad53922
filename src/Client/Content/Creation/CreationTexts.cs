using Client.Presentation.Localization;
using Client.Presentation.Text;
using Client.Presentation.Widgets;
using Client.Session.Shared;
using Runtime.Localization;
using Runtime.UIDocuments;

namespace Client.Content.Creation;

/// <summary>
/// The creation screens' texts: the documents name an entry of the "Creation" table as "@entry" wherever a text
/// goes (labels, buttons, field placeholders); <see cref="Localize"/> puts the selected locale's text there, shaped
/// for right-to-left locales. Main thread only.
/// </summary>
internal static class CreationTexts
{
    public const string Table = "Creation";

    public static string Get(string entry)
    {
        var text = GameLocalization.Service.GetString(Table, TableEntryReference.FromName(entry));
        return CustomUtils.IsArabicOrPersianLocale() ? ArabicTextProcessor.ProcessArabicText(text) : text;
    }

    /// <summary>Replaces every "@entry" text under <paramref name="root"/>.</summary>
    public static void Localize(VisualElement root)
    {
        foreach (var e in root.Query<VisualElement>())
        {
            switch (e)
            {
                case CustomButton button when IsEntry(button.text):
                    button.text = Get(button.text[1..]);
                    break;
                case TextField field when IsEntry(field.Placeholder):
                    field.Placeholder = Get(field.Placeholder[1..]);
                    break;
                case TextElement label when label is not TextField && IsEntry(label.Text):
                    label.Text = Get(label.Text[1..]);
                    break;
            }
        }
    }

    private static bool IsEntry(string? text) => text is { Length: > 1 } && text[0] == '@';
}
