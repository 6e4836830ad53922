using Client.Accounts;
using Client.Backend;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.Session;

/// <summary>Shows "v" + the app version + "(" + the first six hex digits of the game backend address's SHA-1 + ")".</summary>
public sealed class VersionDisplayer : Component
{
    public UILabel? _text;

    /// <summary>Raised when the selected locale changes; the localisation set-up raises it.</summary>
    public static event Action? LocaleChanged;

    public static void RaiseLocaleChanged() => LocaleChanged?.Invoke();

    protected override void Start()
    {
        Refresh();
        LocaleChanged += Refresh;
    }

    protected override void OnDestroy() => LocaleChanged -= Refresh;

    public static string VersionText(string appVersion, string gameBackendUrl) =>
        "v" + appVersion + "(" + CustomUtils.GetSHA1(gameBackendUrl)[..6] + ")";

    private void Refresh()
    {
        if (_text != null) _text.Text = VersionText(AppversionsController.AppVersionText, NetworkConfig.GameBackendUrl);
    }
}
