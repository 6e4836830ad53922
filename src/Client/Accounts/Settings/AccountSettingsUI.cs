using Client.Accounts.Tokens;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;

namespace Client.Accounts.Settings;

/// <summary>
/// Decides, each time the settings panel opens, which parts of the account section show: the offer to connect a
/// social account for guests, the change-account button for social accounts, and the user name.
/// </summary>
public sealed class AccountSettingsUI : Component
{
    public SceneObject? _connectSocialSection { get; set; }
    public SceneObject? _changeAccountButton { get; set; }
    public SceneObject? _accountButtonsHolder { get; set; }
    public SceneObject? _usernameHolder { get; set; }
    public UILabel? _username { get; set; }
    public bool _enableLogs { get; set; }

    /// <summary>The current game's user name, if a game is loaded; the session's unless replaced (tests).</summary>
    internal Func<string?> CurrentGameUsername { get; set; } = static () => GameSessionInfo.Instance?.CurrentGameData?.username;

    protected override void OnEnable() => Evaluate();

    internal void Evaluate()
    {
        if (_enableLogs) Log.Info("[AccountSettingsUI] Account section enabled");
        if (JwtStorage.Load() is not { access_token: { Length: > 0 } access })
        {
            if (_enableLogs) Log.Warning("[AccountSettingsUI] No JWT token found");
            return;
        }
        var provider = JwtUtils.GetProvider(access);
        var isGuest = provider == Provider.Guest;
        var gameName = CurrentGameUsername();
        var accountExists = gameName != null || !isGuest;
        _connectSocialSection?.SetActive(isGuest);
        _changeAccountButton?.SetActive(!isGuest);
        _accountButtonsHolder?.SetActive(accountExists);
        // The signed-in name comes from the current game, else from the token itself.
        var name = gameName ?? JwtUtils.GetUsername(access);
        _usernameHolder?.SetActive(accountExists || !string.IsNullOrEmpty(name));
        if (_username != null) _username.Text = name ?? "";
        if (!_enableLogs) return;
        Log.Info($"[AccountSettingsUI] Provider: {provider}, AccountExists: {accountExists}");
        Log.Info($"[AccountSettingsUI] ConnectSocialSection active: {isGuest}, ChangeAccountButton active: {!isGuest}");
        Log.Info($"[AccountSettingsUI] AccountButtonsHolder active: {accountExists}");
        Log.Info(string.IsNullOrEmpty(name) ? "[AccountSettingsUI] No account data, username cleared" : "[AccountSettingsUI] Username set to: " + name);
    }
}
