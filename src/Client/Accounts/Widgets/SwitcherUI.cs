/*
 * Steps through one of two lists, localised or plain, with _useLocalication deciding which one
 * counts. SetValues fills a list and goes through Assign; SetIndex and the button handlers move
 * the index. These paths end in Refresh, which redraws the labels, optionally raises OnSwitch and
 * then sets the buttons' visibility. Start and locale changes redraw without raising the event.
 */
using Client.Presentation.Localization;
using Client.Session.Shared;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Localization;

namespace Client.Accounts.Widgets;

/// <summary>
/// A left/right chooser over a list of values, localised or plain. Every setter clamps the index to the list and
/// announces it on <see cref="OnSwitch"/>; without looping the step buttons hide at the ends.
/// </summary>
public sealed class SwitcherUI : Component
{
    private readonly List<LocalizedString> _values = [];
    private readonly List<string> _notLocalizeValues = [];
    private LocalizedString? _fieldNameLocalized;

    public UILabel? _nameLabel { get; set; }
    public UILabel? _valueLabel { get; set; }
    public UIButton? _leftButton { get; set; }
    public UIButton? _rightButton { get; set; }
    public bool _useLocalication { get; set; } = true;
    public string _fieldName { get; set; } = "";
    public bool _isLooped { get; set; }
    /// <summary>
    /// The methods here keep this between 0 and MaxIndex, or at -1 for an empty list; a direct
    /// write skips both the clamp and the redraw.
    /// </summary>
    public int _currentIndex { get; set; }
    public int _defaultIndex { get; set; }

    /// <summary>Raised with the current index after a change.</summary>
    public event Action<int>? OnSwitch;

    public int CurrentIndex => _currentIndex;

    public int DefaultIndex => _defaultIndex;

    /// <summary>
    /// Follows the active list only, and is -1 when that list is empty.
    /// </summary>
    public int MaxIndex => (_useLocalication ? _values.Count : _notLocalizeValues.Count) - 1;

    public string CurrentValue => MaxIndex < 0 || _currentIndex < 0 ? ""
        : _useLocalication ? _values[_currentIndex].Value : _notLocalizeValues[_currentIndex];

    protected override void Start()
    {
        Refresh(raise: false);
        var service = GameLocalization.Service;
        Own(Subscription.Of<Action<Locale>>(_ => Refresh(raise: false), h => service.LocaleChanged += h, h => service.LocaleChanged -= h));
        // The pattern variable holds this very button, so detaching reaches the same one even if
        // the property changes later.
        if (_leftButton is { } left) Own(Subscription.Of<Action>(OnLeft, h => left.OnClick += h, h => left.OnClick -= h));
        if (_rightButton is { } right) Own(Subscription.Of<Action>(OnRight, h => right.OnClick += h, h => right.OnClick -= h));
    }

    public void SetValues(LocalizedString name, IEnumerable<LocalizedString> values, int startIndex)
    {
        _fieldNameLocalized = name;
        _values.Clear();
        _values.AddRange(values);
        Assign(localised: true, startIndex);
    }

    public void SetValues(string name, IEnumerable<string> values, int startIndex)
    {
        _fieldName = name;
        _notLocalizeValues.Clear();
        _notLocalizeValues.AddRange(values);
        Assign(localised: false, startIndex);
    }

    private void Assign(bool localised, int startIndex)
    {
        // Must come before Clamp, because MaxIndex reads this flag to pick the list it counts.
        _useLocalication = localised;
        _currentIndex = Clamp(startIndex);
        Refresh(raise: true);
    }

    public void SetIndex(int index)
    {
        _currentIndex = Clamp(index);
        Refresh(raise: true);
    }

    public void SetValue(int index) => SetIndex(index);

    public void ResetToDefault() => SetIndex(_defaultIndex);

    public void SetLooped(bool looped)
    {
        _isLooped = looped;
        Refresh(raise: false);
    }

    internal void OnLeft()
    {
        // With an empty list a click neither moves the index nor raises the event.
        if (MaxIndex < 0) return;
        // With three values, 2 steps to 1; from 0 it wraps to 2 when looped and otherwise stays at
        // 0, yet the event is still raised.
        if (_currentIndex > 0) _currentIndex--;
        else if (_isLooped) _currentIndex = MaxIndex;
        Refresh(raise: true);
    }

    internal void OnRight()
    {
        if (MaxIndex < 0) return;
        if (_currentIndex < MaxIndex) _currentIndex++;
        else if (_isLooped) _currentIndex = 0;
        Refresh(raise: true);
    }

    /// <summary>
    /// With three values, -5 gives 0 and 7 gives 2; with none, MaxIndex is -1 and both give -1.
    /// </summary>
    private int Clamp(int index) => index < 0 ? (MaxIndex < 0 ? -1 : 0) : Math.Min(index, MaxIndex);

    private void Refresh(bool raise)
    {
        if (_nameLabel != null)
        {
            // The localised name is used only in localised mode and when it is not empty;
            // otherwise the plain name stands in.
            var name = !_useLocalication || _fieldNameLocalized is null || _fieldNameLocalized.IsEmpty ? _fieldName : _fieldNameLocalized.Value;
            // A plain name is the screen's English wording: shown in the chosen language, as the values are.
            _nameLabel.Text = !_useLocalication && ScreenTexts.Has(name) ? ScreenTexts.Get(name) : CustomUtils.GetFormattedString(name);
        }
        if (_valueLabel != null) _valueLabel.Text = ScreenTexts.Translate(CurrentValue);
        if (raise) OnSwitch?.Invoke(_currentIndex);
        // Set after the event, so an index changed by a listener is already taken into account.
        // Unlooped, a list of one or none hides both buttons.
        _leftButton?.SceneObject.SetActive(_isLooped || _currentIndex > 0);
        _rightButton?.SceneObject.SetActive(_isLooped || _currentIndex < MaxIndex);
    }
}
