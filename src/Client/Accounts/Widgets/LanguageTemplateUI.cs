using Runtime.Canvas;
using Runtime.Core;
using Runtime.Text;

namespace Client.Accounts.Widgets;

/// <summary>One row of the language list: the language's own name, a check mark and a select button.</summary>
public sealed class LanguageTemplateUI : Component
{
    private Subscription? _selectHook;

    public UILabel? _languageName { get; set; }
    public SceneObject? _checkMark { get; set; }
    public UIButton? _selectButton { get; set; }

    public LanguageUI? List { get; private set; }
    public LanguageInfo? Info { get; private set; }

    public bool IsChecked => _checkMark?.ActiveSelf ?? false;

    public void Init(LanguageInfo info, LanguageUI list, string localizedName)
    {
        Info = info;
        List = list;
        if (_languageName != null)
        {
            // Shaped right-to-left names are already in display order; they sit on the right of the row.
            _languageName.Alignment = info.EnableRTLEditor ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
            _languageName.Text = localizedName;
        }
        _selectHook?.Dispose();
        if (_selectButton is { } button)
            _selectHook = Own(Subscription.Of<Action>(OnSelectClicked, h => button.OnClick += h, h => button.OnClick -= h));
    }

    internal void OnSelectClicked()
    {
        if (Info != null) List?.SelectLanguage(Info.LocaleIdentifier);
    }

    public void ChangeSelectState(bool selected) => _checkMark?.SetActive(selected);
}
