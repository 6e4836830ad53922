using Client.Backend.Config;
using Client.Session.Boot;
using Client.Session.Shared;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Localization;

namespace Client.Session.Scenes;

/// <summary>
/// Shows "v" + the app version + "(" + the first six hex digits of the game backend address's SHA-1 + ")", at
/// start and again whenever the selected locale changes, until it is destroyed.
/// </summary>
internal sealed class VersionDisplayer : Component
{
    public UILabel? _text;

    protected override void Start()
    {
        Refresh();
        var localization = AppServices.Localization();
        Subscribe<Action<Locale>>(OnLocaleChanged, h => localization.LocaleChanged += h, h => localization.LocaleChanged -= h);
    }

    public static string VersionText(string appVersion, string gameBackendUrl) =>
        "v" + appVersion + "(" + CustomUtils.GetSHA1(gameBackendUrl)[..6] + ")";

    private void OnLocaleChanged(Locale _) => Refresh();

    private void Refresh()
    {
        if (_text != null) _text.Text = VersionText(AppServices.AppVersionText(), NetworkConfig.GameBackendUrl);
    }
}
