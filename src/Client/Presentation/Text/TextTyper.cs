using System.Collections;
using Client.Presentation.Localization;
using Client.Session.Hubs;
using Client.Session.Options;
using Runtime.Core;
using Runtime.Localization;
using Runtime.RichText;
using Runtime.Routines;

namespace Client.Presentation.Text;

/// <summary>
/// Types a group of rich-text labels in parallel, one token (a shown character or a whole sprite tag) per step in
/// reading order (right-to-left lines from their right end), and erases them from the end of that order; every
/// step raises the symbol-printed or symbol-erased sound cue. Other rich-text tags are no steps: a partial text
/// carries them all (see <see cref="TypedText"/>).
/// </summary>
public sealed class TextTyper : Component
{
    public readonly List<RichTextLabel> textElements = [];
    public float charDelay = 0.01f;
    public readonly Dictionary<RichTextLabel, string> originalTexts = [];
    /// <summary>The tokens of each full text, in reading order.</summary>
    public readonly Dictionary<RichTextLabel, List<string>> parsedTextParts = [];
    private readonly Dictionary<RichTextLabel, TypedText> _typed = [];
    private Routine? typingCoroutine;
    private Routine? erasingCoroutine;
    private LocalizationService? _localization;

    public bool textIsTyped { get; private set; } = true;

    /// <summary>Locale changes re-capture the texts; the game's service unless set before the component is added.</summary>
    public LocalizationService? Localization { get; set; }

    protected override void Awake()
    {
        CaptureTexts();
        _localization = Localization ?? GameLocalization.Service;
        var localization = _localization;
        Subscribe<Action<Locale>>(OnLocaleChanged, h => localization.LocaleChanged += h, h => localization.LocaleChanged -= h);
    }

    private void OnLocaleChanged(Locale _) => CaptureTexts();

    /// <summary>Types <paramref name="text"/> with the others, as it reads now; a label added before takes its new text
    /// (a receipt used again is written anew while its old texts are erased).</summary>
    public void AddText(RichTextLabel? text)
    {
        if (text is null || string.IsNullOrEmpty(text.Text)) return;
        if (!textElements.Contains(text)) textElements.Add(text);
        Store(text, text.Text);
    }

    public void RemoveText(RichTextLabel text)
    {
        if (!textElements.Remove(text)) return;
        originalTexts.Remove(text);
        parsedTextParts.Remove(text);
        _typed.Remove(text);
    }

    public void UpdateOriginalTexts(RichTextLabel text, string value)
    {
        // A label first written here belongs to the typer from now on: left out, it would keep showing its last text
        // through every typing pass (a block's numbers written while its texts are erased).
        if (!textElements.Contains(text)) textElements.Add(text);
        Store(text, value);
        if (textIsTyped) text.Text = value;
    }

    public Routine TypeAll()
    {
        StopRoutine(typingCoroutine);
        typingCoroutine = StartRoutine(Typing());
        return typingCoroutine;
    }

    public Routine EraseAll()
    {
        CaptureTexts();
        StopRoutine(erasingCoroutine);
        erasingCoroutine = StartRoutine(Erasing());
        return erasingCoroutine;
    }

    public void TypeAllFast()
    {
        foreach (var text in textElements)
            if (originalTexts.TryGetValue(text, out var full)) text.Text = full;
        textIsTyped = true;
    }

    public void EraseAllFast()
    {
        CaptureTexts();
        foreach (var text in textElements) text.Text = "";
        textIsTyped = false;
    }

    private void Store(RichTextLabel text, string value)
    {
        originalTexts[text] = value;
        var typed = TypedText.Parse(value);
        _typed[text] = typed;
        parsedTextParts[text] = typed.Tokens;
    }

    // The full texts become what the labels show now; empty labels keep what was stored before. Once erasing has
    // begun the labels show leftovers, and a text stored since (a block bound to the next block's numbers) is newer
    // than anything on screen: only typed labels are taken.
    private void CaptureTexts()
    {
        if (!textIsTyped) return;
        foreach (var text in textElements)
            if (text is { IsAlive: true } && !string.IsNullOrEmpty(text.Text)) Store(text, text.Text);
    }

    private IEnumerator Typing()
    {
        foreach (var text in textElements) text.Text = "";
        int i = 0;
        while (true)
        {
            bool any = false;
            foreach (var text in textElements)
            {
                if (!_typed.TryGetValue(text, out var typed) || typed.Count <= i) continue;
                text.Text = typed.Show(i + 1);
                any = true;
            }
            i++;
            SoundsEvents.RaiseSymbolIsPrinted();
            yield return Wait.Seconds(AnimationTimings.GetSeconds(charDelay));
            if (!any) break;
        }
        textIsTyped = true;
        typingCoroutine = null;
    }

    private IEnumerator Erasing()
    {
        textIsTyped = false;
        while (true)
        {
            bool any = false;
            foreach (var text in textElements)
            {
                var typed = TypedText.Parse(text.Text);
                if (typed.Count == 0) continue;
                text.Text = typed.Show(typed.Count - 1);
                any = true;
            }
            SoundsEvents.RaiseSymbolIsErased();
            yield return Wait.Seconds(AnimationTimings.GetSeconds(charDelay));
            if (!any) break;
        }
        erasingCoroutine = null;
    }
}
