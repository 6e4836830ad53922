/*
 * Keeps a slider, its name label and its value label in step. A drag arrives through OnSliderMoved
 * and a coded change through SetValue; both refresh the labels before raising the event. Start
 * attaches the slider and locale handlers, so drags are announced only after it has run.
 */
using System.Globalization;
using Client.Presentation.Localization;
using Client.Session.Shared;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Localization;

namespace Client.Accounts.Widgets;

/// <summary>A slider with a name and a value label ("0.##"); every change is announced on <see cref="OnValueChanged"/>.</summary>
public sealed class SliderUI : Component
{
    public UILabel? _nameLabel { get; set; }
    public UILabel? _valueLabel { get; set; }
    public UISlider? _slider { get; set; }
    public string _fieldName { get; set; } = "";
    public LocalizedString? _fieldNameLocalized { get; set; }
    public float _defaultValue { get; set; }

    /// <summary>Raised with the new value.</summary>
    public event Action<float>? OnValueChanged;

    /// <summary>
    /// Read live from the slider, not stored here; 0 when no slider is set.
    /// </summary>
    public float CurrentValue => _slider?.Value ?? 0f;

    public float DefaultValue => _defaultValue;

    protected override void Start()
    {
        var service = GameLocalization.Service;
        Own(Subscription.Of<Action<Locale>>(_ => Refresh(), h => service.LocaleChanged += h, h => service.LocaleChanged -= h));
        Refresh();
        if (_slider is { } slider) Own(Subscription.Of<Action<float>>(OnSliderMoved, h => slider.OnValueChanged += h, h => slider.OnValueChanged -= h));
    }

    public void SetValue(float value)
    {
        // Set silently, so that OnSliderMoved does not announce the same change a second time.
        if (_slider != null) _slider.SetValueWithoutNotify(value);
        Refresh();
        // Announces the value read back from the slider, which may differ from the one asked for.
        OnValueChanged?.Invoke(_slider?.Value ?? value);
    }

    public void ResetToDefault() => SetValue(_defaultValue);

    public void SetName(LocalizedString name)
    {
        _fieldNameLocalized = name;
        Refresh();
    }

    private void OnSliderMoved(float value)
    {
        Refresh();
        OnValueChanged?.Invoke(value);
    }

    /// <summary>The value as the label shows it: at most two decimals.</summary>
    public static string Format(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    private void Refresh()
    {
        // Without a usable localised name the label keeps its present text.
        if (_nameLabel != null && _fieldNameLocalized is { IsEmpty: false } name)
            _nameLabel.Text = CustomUtils.GetFormattedString(name.Value);
        if (_valueLabel != null) _valueLabel.Text = Format(CurrentValue);
    }
}
