/*
 * Breaks a label's text into lines once on start, leaving the work to ArabicTextProcessor, which
 * joins the laid-out lines last first.
 */
using Runtime.Core;
using Runtime.RichText;

namespace Client.Presentation.Text;

/// <summary>Re-breaks the (already shaped) text of its label into the label's lines once, when it starts.</summary>
internal sealed class ArabicTextLineBreaker : Component
{
    public RichTextLabel? textComponent;

    protected override void Start()
    {
        // An assigned label wins over one on the same object.
        textComponent ??= GetComponent<RichTextLabel>();
        if (textComponent is not null && !string.IsNullOrEmpty(textComponent.Text))
            ApplyArabicTextLineBreaks(textComponent, textComponent.Text);
    }

    public string BreakArabicTextIntoLines(RichTextLabel? text, string arabicText) => ArabicTextProcessor.BreakArabicTextIntoLines(text, arabicText);

    /// <summary>
    /// Not repeatable on its own result: lines c, b, a become a, b, c, and a second pass would turn
    /// them round again.
    /// </summary>
    public static void ApplyArabicTextLineBreaks(RichTextLabel? text, string arabicText)
    {
        if (text is null) return;
        text.Text = ArabicTextProcessor.BreakArabicTextIntoLines(text, arabicText);
    }
}
