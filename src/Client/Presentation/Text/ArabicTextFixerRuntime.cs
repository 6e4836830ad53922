using System.Collections;
using System.Text;
using Client.Presentation.Localization;
using Runtime.Core;
using Runtime.Localization;
using Runtime.RichText;
using Runtime.Routines;
using Runtime.Text.Shaping;

namespace Client.Presentation.Text;

/// <summary>
/// Re-shapes the text of a target label at the end of the frame of every locale change: plain parts are shaped
/// with this component's settings and reversed; "[key]" and "{placeholder}" parts stay; the part order is kept.
/// </summary>
internal sealed class ArabicTextFixerRuntime : Component
{
    public RichTextLabel? targetText;
    public bool showTashkeel = true;
    public bool combineTashkeel = true;
    public bool useHinduNumbers;
    private LocalizationService? _localization;

    /// <summary>Locale changes come from here; the game's service unless set before the component is enabled.</summary>
    public LocalizationService? Localization { get; set; }

    protected override void OnEnable()
    {
        var localization = _localization = Localization ?? GameLocalization.Service;
        OwnWhileEnabled(Subscription.Of<Action<Locale>>(OnLocaleChanged, h => localization.LocaleChanged += h, h => localization.LocaleChanged -= h));
    }

    private void OnLocaleChanged(Locale _) => StartRoutine(FixAtEndOfFrame());

    private IEnumerator FixAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        if (targetText is not null) targetText.Text = ProcessStringWithTags(targetText.Text);
    }

    public string ProcessStringWithTags(string input)
    {
        var options = new ArabicShapingOptions(showTashkeel, combineTashkeel, useHinduNumbers);
        var b = new StringBuilder(input.Length);
        foreach (var part in SplitStringWithTags(input))
        {
            bool tagged = part.Length >= 2 && (part[0] == '[' && part[^1] == ']' || part[0] == '{' && part[^1] == '}');
            if (tagged || part.Length == 0)
            {
                b.Append(part);
                continue;
            }
            char[] shaped = ArabicShaper.Shape(part, options).ToCharArray();
            Array.Reverse(shaped);
            b.Append(shaped);
        }
        return b.ToString();
    }

    public List<string> SplitStringWithTags(string input) => ArabicTextProcessor.SplitStringWithTags(input);
}
