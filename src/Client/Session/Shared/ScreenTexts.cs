using Client.Session.Boot;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Localization;
using Runtime.Logging;
using Runtime.RichText;
using Runtime.Text;

namespace Client.Session.Shared;

/// <summary>
/// The texts the screens show, from the "Screens" string table, which is keyed by each text's English wording (so the
/// screens' code reads as the player reads it, and a translator sees the source beside the translation). A text comes
/// back in the selected locale, shaped and ordered for Arabic and Persian; a text the table lacks comes back as it is
/// and is logged once. <see cref="Follow(UILabel)"/> keeps a built label in the selected locale as it changes.
/// Main thread.
/// </summary>
public static class ScreenTexts
{
    public const string Table = "Screens";

    private static readonly HashSet<string> Reported = [];

    private static LocalizationService Service => AppServices.Localization();

    /// <summary>True when the table has <paramref name="english"/> (a text worth translating).</summary>
    public static bool Has(string english) =>
        english.Length > 0 && Service.TryGetString(Table, english, out _, Service.FindLocale(Service.FallbackCode));

    /// <summary>The text in the selected locale, unshaped (for texts that are formatted further).</summary>
    public static string Raw(string english)
    {
        if (string.IsNullOrEmpty(english)) return english;
        if (Service.TryGetString(Table, english, out var text)) return text;
        if (Reported.Add(english)) Log.Warning($"[ScreenTexts] No entry \"{english}\" in table '{Table}'; showing it in English");
        return english;
    }

    /// <summary>The text in the selected locale, shaped for a right-to-left one.</summary>
    public static string Get(string english) => CustomUtils.GetFormattedString(Raw(english));

    /// <summary>A text that may be one of the table's (a setting's value) in the selected locale; any other text (a
    /// word of a player's name) as it is.</summary>
    public static string Translate(string text) => Has(text) ? Get(text) : text;

    /// <summary>The text in the selected locale with its "{0}"… placeholders filled, shaped for a right-to-left one.</summary>
    public static string Format(string english, params object?[] arguments) =>
        CustomUtils.GetFormattedString(string.Format(System.Globalization.CultureInfo.InvariantCulture, Raw(english), arguments));

    /// <summary>Keeps the label's text, when the table has it, in the selected locale (now and after each change).</summary>
    public static UILabel Follow(UILabel label)
    {
        if (Has(label.Text)) label.SceneObject.AddComponent<ScreenText>(t => t.Bind(label, null, label.Text));
        return label;
    }

    /// <inheritdoc cref="Follow(UILabel)"/>
    public static RichTextLabel Follow(RichTextLabel label)
    {
        if (Has(label.Text)) label.SceneObject.AddComponent<ScreenText>(t => t.Bind(null, label, label.Text));
        return label;
    }

    /// <summary>The first label under the button, followed.</summary>
    public static UIButton Follow(UIButton button)
    {
        if (button.SceneObject.GetComponentInChildren<UILabel>(includeInactive: true) is { } plain) Follow(plain);
        else if (button.SceneObject.GetComponentInChildren<RichTextLabel>(includeInactive: true) is { } rich) Follow(rich);
        return button;
    }
}

/// <summary>
/// Shows one text of the "Screens" table on its label in the selected locale and shows it again when the locale
/// changes, unless the screen has put another text on the label meanwhile. Wrapping labels get right-to-left lines
/// in reading order.
/// </summary>
public sealed class ScreenText : Component
{
    private UILabel? _label;
    private RichTextLabel? _rich;
    private string _shown = "";
    private TextAnchor? _alignment;
    private HorizontalAlignment? _richAlignment;

    /// <summary>The English wording, the key of the table.</summary>
    public string Key { get; private set; } = "";

    internal void Bind(UILabel? label, RichTextLabel? rich, string key)
    {
        _label = label;
        _rich = rich;
        Key = key;
    }

    protected override void Awake()
    {
        var service = AppServices.Localization();
        Subscribe<Action<Locale>>(_ => Refresh(), h => service.LocaleChanged += h, h => service.LocaleChanged -= h);
        Show();
    }

    // Wrapping needs the label's laid-out width, which the first frame settles.
    protected override void Start() => Refresh();

    private void Refresh()
    {
        string current = _label?.Text ?? _rich?.Text ?? "";
        if (current == _shown || current == Key) Show();
    }

    private void Show()
    {
        string text = ScreenTexts.Raw(Key);
        bool rightToLeft = CustomUtils.IsArabicOrPersianLocale();
        if (_label is not null)
        {
            _alignment ??= _label.Alignment;
            _label.Alignment = rightToLeft ? Mirrored(_alignment.Value) : _alignment.Value;
            _shown = _label.Text = _label.GetFormattedString(text, breakIntoLines: _label.WordWrap);
        }
        else if (_rich is not null)
        {
            _richAlignment ??= _rich.HorizontalAlignment;
            _rich.HorizontalAlignment = rightToLeft && _richAlignment == HorizontalAlignment.Left ? HorizontalAlignment.Right : _richAlignment.Value;
            _shown = _rich.Text = _rich.GetFormattedString(text, breakIntoLines: _rich.Settings.WordWrap);
        }
    }

    // A right-to-left line starts at the right edge: what English aligns left, Arabic and Persian align right.
    private static TextAnchor Mirrored(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => TextAnchor.UpperRight,
        TextAnchor.MiddleLeft => TextAnchor.MiddleRight,
        TextAnchor.LowerLeft => TextAnchor.LowerRight,
        _ => anchor,
    };
}
