/*
 * Checks two ways the chosen locale reaches a label: a text looked up in a string table and a font
 * name pushed by the font switchers. The first test writes its own table under Folder and gives it
 * to a separate service, then runs the loop itself, because the text arrives on a frame. The
 * second binds both switchers to one LocalizedAsset on the shared Localization and changes the
 * locale, which must rename the font on both labels.
 */
using Client.Presentation.Localization;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Localization;
using Runtime.RichText;
using Runtime.Text;

namespace Client.Tests.Presentation.Localization;

public sealed class LocalisedTextAndFontTests : TextLoopTest
{
    [Fact]
    public void A_text_filled_from_a_table_is_cleared_at_once_and_set_when_the_lookup_completes()
    {
        string root = Path.Combine(Folder, "localization");
        Directory.CreateDirectory(Path.Combine(root, "UI"));
        File.WriteAllText(Path.Combine(root, "UI", "en.json"), """{ "greeting": "Hello" }""");
        var service = new LocalizationService(root, [new Locale("en", "English")]);
        var label = new SceneObject("label").AddComponent<UILabel>();
        label.Text = "old";
        var pending = LocalizationUtility.ApplyLocalizedString("UI", TableEntryReference.FromName("greeting"), label, service);
        // The lookup may already be done here, so either outcome passes; only one still pending
        // must have cleared "old".
        Assert.True(pending.IsCompleted || label.Text == "");
        // The text is set on the main loop once the table has been read.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            // Each poll runs a frame, since the result is set from the loop; waiting without
            // frames would just use up the 20 seconds.
            Loop.RunFrames(1);
            return pending.IsCompleted;
        }, TimeSpan.FromSeconds(20)));
        Assert.Equal("Hello", label.Text);

        // The table is read now: the lookup completes at once.
        var rich = new SceneObject("rich").AddComponent<RichTextLabel>();
        Assert.True(LocalizationUtility.ApplyLocalizedString("UI", TableEntryReference.FromName("greeting"), rich, service).IsCompleted);
        Assert.Equal("Hello", rich.Text);
    }

    [Fact]
    public void Font_switchers_follow_the_font_of_the_selected_locale()
    {
        var fonts = new LocalizedAssetTable("Fonts", new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            ["body"] = new Dictionary<string, string> { ["ar"] = "arabic.ttf" },
        });
        Font arabic = FontLibrary.Fallback;
        // The resolver turns a table path into a font: "ar" gives "arabic.ttf", which gives the
        // fallback font, so no font file is needed.
        using var asset = new LocalizedAsset<Font>(Localization, fonts, "body", path => path == "arabic.ttf" ? arabic : null);

        var legacy = new SceneObject("legacy");
        var plain = legacy.AddComponent<UILabel>();
        var switcher = legacy.AddComponent<LocalizeLegacyFont>();
        var world = new SceneObject("world").AddComponent<RichTextLabel>(l => l.WorldSpace = true);
        var textFont = world.SceneObject.AddComponent<LocalizeTextFont>();
        // Both switchers have found the label on their own object before Bind is called, so the
        // label is added first.
        Assert.Same(plain, switcher.text);
        Assert.Null(switcher.textMesh);
        Assert.Same(world, textFont.textComponent);
        switcher.Bind(asset);
        textFont.Bind(asset);
        // The table has a font for "ar" only, so binding under the starting locale sets no name.
        Assert.Null(plain.FontName);

        Assert.True(Localization.TrySelectLocale("ar"));
        Assert.Equal(arabic.Name, plain.FontName);
        Assert.Equal(arabic.Name, world.FontName);
    }
}
