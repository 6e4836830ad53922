/*
 * Checks two consumers of a LocalizedString: a component that writes into a RichTextLabel on its
 * own object, and FormattedLocalizedString, which hands its value to a setter and reports the
 * outcome. Both start from Hello(), which fills the shared Localization with the tables they read.
 */
using Client.Presentation.Localization;
using Runtime.Core;
using Runtime.Localization;
using Runtime.RichText;
using Runtime.Text.Shaping;

namespace Client.Tests.Presentation.Localization;

public sealed class LocalizedBindingTests : TextLoopTest
{
    /// <summary>
    /// Registers the same key in English and Arabic, so a change of locale alone is enough to
    /// change the value.
    /// </summary>
    private LocalizedString Hello()
    {
        Localization.AddTable(new StringTable("UI", "en", new Dictionary<string, string> { ["hello"] = "Hello" }));
        Localization.AddTable(new StringTable("UI", "ar", new Dictionary<string, string> { ["hello"] = "مرحبا" }));
        return new LocalizedString(Localization, "UI", TableEntryReference.FromName("hello"));
    }

    [Fact]
    public void A_localised_label_is_shaped_for_arabic_and_follows_the_locale()
    {
        var label = new SceneObject("label").AddComponent<RichTextLabel>();
        label.Block.Metrics = new FixedGlyphMetrics();
        var binding = label.SceneObject.AddComponent<RTLExtendedLocalizeStringEvent>();
        binding.StringReference = Hello();
        Assert.Equal("Hello", label.Text);
        Localization.TrySelectLocale("ar");
        // The label holds the joined letter forms in reverse, because text is drawn left to right.
        // Reversing char by char is enough for this single Arabic word; digits or Latin letters in
        // it would come out backwards.
        Assert.Equal(new string(ArabicShaper.Shape("مرحبا").Reverse().ToArray()), label.Text);
    }

    [Fact]
    public void Binding_updates_report_success_empty_and_failures_by_name()
    {
        var formatted = new FormattedLocalizedString(Hello(), Localization);
        // The lambda plays the bound property: what it returns decides the status and message of
        // the update.
        string? set = null;
        Assert.Equal(BindingStatus.Success, formatted.Update("Label", "text", v => { set = v; return BoundPropertySet.Set; }).Status);
        Assert.Equal("Hello", set);
        var readOnly = formatted.Update("Label", "text", _ => BoundPropertySet.ReadOnly);
        Assert.Equal("FormattedLocalizedString: Trying set value for binding id `Label.text`, but it is read-only.", readOnly.Message);
        Assert.Equal("FormattedLocalizedString: Binding id `Label.text` is either invalid or contains a `null` value.",
            formatted.Update("Label", "text", _ => BoundPropertySet.InvalidPath).Message);
        // Without a string the update succeeds, although this setter gives the answer that failed
        // just above.
        Assert.Equal(BindingStatus.Success, new FormattedLocalizedString(null).Update("Label", "text", _ => BoundPropertySet.InvalidPath).Status);
    }
}
