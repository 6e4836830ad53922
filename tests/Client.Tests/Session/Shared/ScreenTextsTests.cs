/*
 * Checks how screen texts are translated, using their English wording as the key. The constructor
 * registers a small English and Arabic table with the localization service of the base class.
 * Tests then attach a follower to a label or a document, run a frame so that it can start, switch
 * the locale and read the text back. Arabic expectations go through the same text processor as the
 * screens, since the displayed form is not the raw table string.
 */
using Client.Presentation.Localization;
using Client.Presentation.Text;
using Client.Session.Shared;
using Client.Tests.Presentation;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Localization;
using Runtime.Text;
using Runtime.UIDocuments;

namespace Client.Tests.Session.Shared;

/// <summary>The screens' texts: keyed by their English wording, shown in the selected locale and kept in it as it changes.</summary>
public sealed class ScreenTextsTests : TextLoopTest
{
    public ScreenTextsTests()
    {
        // Log out and Sort are the only keys, so any other text used below counts as unlisted.
        Localization.AddTable(new StringTable(ScreenTexts.Table, "en", new Dictionary<string, string> { ["Log out"] = "Log out", ["Sort"] = "Sort" }));
        Localization.AddTable(new StringTable(ScreenTexts.Table, "ar", new Dictionary<string, string> { ["Log out"] = "تسجيل الخروج", ["Sort"] = "ترتيب" }));
    }

    private static UILabel Label(string text, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var obj = new SceneObject("label");
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<UILabel>(l =>
        {
            l.Text = text;
            l.Alignment = alignment;
            l.WordWrap = false;
        });
    }

    [Fact]
    public void A_followed_label_speaks_the_selected_locale_shaped_and_aligned_to_its_right_and_goes_back_to_english()
    {
        var label = ScreenTexts.Follow(Label("Log out"));
        Loop.RunFrame();
        Assert.Equal("Log out", label.Text);

        Assert.True(Localization.TrySelectLocale("ar"));
        Assert.Equal(ArabicTextProcessor.ProcessArabicText("تسجيل الخروج"), label.Text);
        // The comparison above would also pass if the processor returned its input unchanged, so
        // shaping is checked separately.
        Assert.True(ArabicTextProcessor.IsShaped(label.Text));
        // Only the horizontal side flips: MiddleLeft becomes MiddleRight, and returning to English
        // restores it.
        Assert.Equal(TextAnchor.MiddleRight, label.Alignment);

        Assert.True(Localization.TrySelectLocale("en"));
        Assert.Equal("Log out", label.Text);
        Assert.Equal(TextAnchor.MiddleLeft, label.Alignment);
    }

    [Fact]
    public void A_text_the_screen_put_on_the_label_is_kept_when_the_locale_changes()
    {
        var label = ScreenTexts.Follow(Label("Log out"));
        Loop.RunFrame();
        // The label no longer shows the text that was followed, so the locale change must not
        // overwrite it with a translation.
        label.Text = "SolarWing9219";
        Assert.True(Localization.TrySelectLocale("ar"));
        Assert.Equal("SolarWing9219", label.Text);
    }

    [Fact]
    public void Only_texts_of_the_table_are_followed_and_other_texts_pass_as_they_are()
    {
        var name = ScreenTexts.Follow(Label("SolarWing9219"));
        // For an unlisted text, Follow hands the label back without adding a ScreenText component.
        Assert.Null(name.SceneObject.GetComponent<ScreenText>());
        Assert.True(Localization.TrySelectLocale("ar"));
        Assert.Equal("SolarWing9219", ScreenTexts.Translate("SolarWing9219"));
        Assert.Equal(ArabicTextProcessor.ProcessArabicText("ترتيب"), ScreenTexts.Translate("Sort"));
    }

    [Fact]
    public void A_document_shows_its_table_texts_in_the_locale_and_follows_a_change_while_names_stay()
    {
        var obj = new SceneObject("document");
        var document = obj.AddComponent<UIDocument>();
        var caption = new Label { Text = "Sort" };
        // This label sits beside the caption in the same document, which shows that translation is
        // decided for each text and not for the whole document.
        var name = new Label { Text = "SolarWing9219" };
        document.RootVisualElement.Add(caption);
        document.RootVisualElement.Add(name);
        obj.AddComponent<LocalizedDocument>();
        Loop.RunFrame();
        Assert.Equal("Sort", caption.Text);

        Assert.True(Localization.TrySelectLocale("ar"));
        // A frame is run after the switch before the document is read, while the label tests above
        // read straight after it.
        Loop.RunFrame();
        Assert.Equal(ArabicTextProcessor.ProcessArabicText("ترتيب"), caption.Text);
        Assert.Equal("SolarWing9219", name.Text);

        Assert.True(Localization.TrySelectLocale("en"));
        Loop.RunFrame();
        Assert.Equal("Sort", caption.Text);
    }
}
