using Client.Presentation.Tooltips;
using Client.Session.Shared;
using Runtime.Localization;

namespace Client.Presentation.Localization;

/// <summary>
/// A localised string as the data source of an interface-element property: each binding refresh sets the
/// property to the text shaped for Arabic and Persian (without line breaking).
/// </summary>
internal sealed class FormattedLocalizedString
{
    private readonly LocalizedString? _string;
    private readonly Task<string>? _loading;

    public FormattedLocalizedString(LocalizedString? localizedString, LocalizationService? localization = null)
    {
        _string = localizedString;
        if (_string is { IsEmpty: false })
            _loading = (localization ?? GameLocalization.Service).GetStringAsync(_string.Table, _string.Entry);
    }

    public bool IsEmpty => _string is null || _string.IsEmpty;

    /// <summary>
    /// Refreshes the binding <paramref name="bindingId"/> of an element of type <paramref name="elementTypeName"/>;
    /// <paramref name="setProperty"/> sets the bound property and reports how that went.
    /// </summary>
    public BindingResult Update(string elementTypeName, string bindingId, Func<string, BoundPropertySet> setProperty)
    {
        if (IsEmpty) return BindingResult.Success;
        if (_loading is { IsCompleted: false }) return BindingResult.Pending;
        string text = CustomUtils.GetFormattedString(_string!.Value);
        string name = $"{elementTypeName}.{bindingId}";
        string type = nameof(FormattedLocalizedString);
        return setProperty(text) switch
        {
            BoundPropertySet.Set => BindingResult.Success,
            BoundPropertySet.ReadOnly => new(BindingStatus.Failure, type + ": Trying set value for binding id `" + name + "`, but it is read-only."),
            BoundPropertySet.InvalidConversion => new(BindingStatus.Failure, $"{type}: Invalid conversion from {typeof(string)} for binding id `{name}`"),
            _ => new(BindingStatus.Failure, type + ": Binding id `" + name + "` is either invalid or contains a `null` value."),
        };
    }
}
