using Client.Presentation.Text;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Localization;
using Runtime.RichText;

namespace Client.Presentation.Localization;

/// <summary>
/// Keeps a rich-text label showing a localised string; for Arabic and Persian the text is shaped and broken into
/// the label's lines before it is shown.
/// </summary>
internal sealed class RTLExtendedLocalizeStringEvent : Component
{
    public RichTextLabel? Target;
    private LocalizedString? _string;

    /// <summary>Fired with the text as shown, after each update.</summary>
    public event Action<string>? OnUpdateString;

    /// <summary>The localised string followed; setting it shows its current text.</summary>
    private Subscription? _binding;

    public LocalizedString? StringReference
    {
        get => _string;
        set
        {
            _binding?.Dispose();
            _string = value;
            if (value is null) return;
            _binding = Own(Subscription.Of<Action<string>>(UpdateString, h => value.ValueChanged += h, h => value.ValueChanged -= h));
            UpdateString(value.Value);
        }
    }

    protected override void Awake() => Target ??= GetComponent<RichTextLabel>();

    public void UpdateString(string value)
    {
        if (CustomUtils.IsArabicOrPersianLocale()) value = ArabicTextProcessor.ProcessArabicText(Target, value);
        if (Target is not null) Target.Text = value;
        OnUpdateString?.Invoke(value);
    }
}
