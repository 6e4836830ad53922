/*
 * Feeds sample strings through ArabicTextProcessor and shows the results in labels and in the log.
 * Start applies the settings, fills the labels and then logs two fixed lists of inputs with their
 * outputs. After that, a change of locale or a call to UpdateProcessorSettings applies the sample
 * text again. The processor's settings are static, so they are shared with other users of it.
 */
using Client.Presentation.Localization;
using Client.Presentation.Text;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Localization;
using Runtime.RichText;

namespace Client.DevTools.Samples;

/// <summary>
/// Tries the right-to-left text processor on screen: shows a mixed Arabic text with a colour tag and a placeholder in
/// up to two labels and logs the processor's output for placeholders with operators and for runs between tags.
/// </summary>
public sealed class ArabicTextProcessorExample : Component
{
    /// <summary>
    /// Either label may be left null; Start then skips the direct assignment for it, and the logged
    /// tests still run.
    /// </summary>
    public RichTextLabel? textComponent1, textComponent2;
    public string testText = "مرحبا بالعالم [Yellow(+5)] هذا نص تجريبي {value} للاختبار";
    public string mathTestText = "النتيجة هي +{score} نقطة و {bonus}+ مكافأة";
    /// <summary>
    /// These three flags reach the processor only through UpdateSettings. After changing them at
    /// run time, call UpdateProcessorSettings.
    /// </summary>
    public bool showTashkeel = true;
    public bool combineTashkeel = true;
    public bool useHinduNumbers;

    /// <summary>The inputs of the operator test, in the order they are logged.</summary>
    public static readonly IReadOnlyList<string> OperatorInputs =
        ["{value}", "+{score}", "{bonus}+", "*{multiplier}", "{divisor}/", "x{amount}", "{points}×", "+{value}+", "*{value}/"];

    /// <summary>The inputs of the ordering test, in the order they are logged.</summary>
    public static readonly IReadOnlyList<string> OrderingInputs =
        ["مرحبا [Yellow] بالعالم", "[Red] مرحبا [Blue] بالعالم [Green]", "مرحبا {value} بالعالم", "[Yellow] مرحبا {score}+ [Red] بالعالم"];

    /// <summary>The locale service whose changes re-apply the text; the game's unless replaced (tests).</summary>
    internal LocalizationService Localization { get; set; } = GameLocalization.Service;

    protected override void Start()
    {
        // Held in a local so that the handler is removed from the same service it was added to,
        // even if the property is replaced later.
        var service = Localization;
        Subscribe<Action<Locale>>(_ => OnLocaleChanged(), h => service.LocaleChanged += h, h => service.LocaleChanged -= h);
        // Must come before the first processing call, or the samples would be shaped with whatever
        // settings were in force earlier.
        ArabicTextProcessor.UpdateSettings(showTashkeel, combineTashkeel, useHinduNumbers);
        if (textComponent1 != null)
        {
            var processed = ArabicTextProcessor.ProcessArabicText(testText);
            textComponent1.Text = processed;
            Log.Info("String-only processing result: " + processed);
        }
        if (textComponent2 != null)
        {
            // This overload also receives the label, unlike the string-only call above, so the two
            // log lines let both results be compared for the same text.
            var processed = ArabicTextProcessor.ProcessArabicText(textComponent2, testText);
            textComponent2.Text = processed;
            Log.Info("Component-aware processing result: " + processed);
        }
        // Passes the raw testText, not the processed string, so the text is not processed twice.
        ArabicTextProcessor.ApplyArabicTextToComponent(textComponent1, testText);

        Log.Info("Testing mathematical expression processing:");
        Log.Info("Original: " + mathTestText);
        Log.Info("Processed: " + ArabicTextProcessor.ProcessArabicText(mathTestText));

        Log.Info("=== Curly Brace Operator Processing Tests ===");
        foreach (var input in OperatorInputs)
            Log.Info("Input: '" + input + "' -> Output: '" + ArabicTextProcessor.ProcessArabicText(input) + "'");
        // This line and the next are fixed text, not results of a check; judge the behaviour by
        // the outputs logged around them.
        Log.Info("ArabicTextProcessor: Tags are preserved as-is without LRM wrapping");
        Log.Info("ArabicTextProcessor: Parts are reordered for proper RTL text flow");

        Log.Info("=== RTL Parts Ordering Tests ===");
        foreach (var input in OrderingInputs)
        {
            Log.Info("Input: '" + input + "'");
            Log.Info("Output: '" + ArabicTextProcessor.ProcessArabicText(input) + "'");
            Log.Info("---");
        }
    }

    public void OnLocaleChanged()
    {
        var code = Localization.SelectedLocale?.Code;
        // Only the exact codes "ar" and "fa" pass. With no locale, or with a code such as "ar-EG",
        // the labels keep their present text.
        if (code is not ("ar" or "fa")) return;
        ArabicTextProcessor.ApplyArabicTextToComponent(textComponent1, testText);
        ArabicTextProcessor.ApplyArabicTextToComponent(textComponent2, testText);
    }

    public void UpdateProcessorSettings()
    {
        ArabicTextProcessor.UpdateSettings(showTashkeel, combineTashkeel, useHinduNumbers);
        ArabicTextProcessor.ApplyArabicTextToComponent(textComponent1, testText);
        ArabicTextProcessor.ApplyArabicTextToComponent(textComponent2, testText);
    }

    public void LogCurrentSettings()
    {
        // Reads back from the processor and not from the fields here, so flags changed but not yet
        // applied do not show.
        ArabicTextProcessor.GetSettings(out var tashkeel, out var combine, out var hindu);
        Log.Info($"Current settings - Tashkeel: {tashkeel}, Combine: {combine}, Hindu Numbers: {hindu}");
    }
}
