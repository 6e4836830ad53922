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
    public LocalizedString? StringReference
    {
        get => _string;
        set
        {
            if (_string is not null) _string.ValueChanged -= UpdateString;
            _string = value;
            if (_string is null) return;
            _string.ValueChanged += UpdateString;
            UpdateString(_string.Value);
        }
    }

    protected override void Awake() => Target ??= GetComponent<RichTextLabel>();

    public void UpdateString(string value)
    {
        if (CustomUtils.IsArabicOrPersianLocale()) value = ArabicTextProcessor.ProcessArabicText(Target, value);
        if (Target is not null) Target.Text = value;
        OnUpdateString?.Invoke(value);
    }

    protected override void OnDestroy()
    {
        if (_string is not null) _string.ValueChanged -= UpdateString;
    }
}
