using System.Globalization;
using Client.Accounts.Apple;
using Client.Accounts.Auth;
using Client.Accounts.Google;
using Client.Accounts.SignIn;
using Client.Accounts.Tokens;
using Client.Backend.Bridge;
using Client.Backend.Connectivity;
using Client.Session.Scenes;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Scenes;

namespace Client.Accounts.Register;

/// <summary>
/// The register scene's sign-in screen: Telegram (bot link and session-id poll with a countdown), Google (PKCE and
/// the loopback listener) and Apple (web flow and session-id poll). One sign-in runs at a time: the buttons are
/// hidden and disabled while any of them runs, and come back when it times out or fails. Success saves the pair,
/// hands it to the engine and opens the next scene; a failure after the panel was hidden shows it again.
/// </summary>
internal sealed class RegisterController : Component
{
    public const string CountdownText = "Waiting for the sign-in… {0}";

    public int pollDuration = 300;
    public SceneReference? homeSceneReference;
    public SceneObject? registerModal;
    public UIButton? loginWithTg, loginWithGoogle, loginWithApple;
    public UILabel? telegramLoginProgress;
    public IUrlOpener? UrlOpener;
    public GoogleOAuthConfigSO? GoogleConfig;
    public AppleOAuthConfigSO? AppleConfig;
    public string TelegramBotLink = "";

    /// <summary>Saves and hands over a pair; tests replace it.</summary>
    public Action<JwtAuth> SavePair = static pair =>
    {
        JwtStorage.Save(pair);
        AuthBackend.SetJwtAuth(pair);
    };

    /// <summary>Opens the next scene: the home reference for -1, else the build index; tests replace it.</summary>
    public Func<SceneReference, int, Task> LoadNext = static (home, index) =>
        SceneLoader.Instance is not { } loader
            ? throw new InvalidOperationException("no scene loader")
            : index == -1 ? loader.LoadScene(home) : loader.LoadScene(index);

    private SessionIDAuthService _sessionIDAuthService = null!;
    private GoogleOAuthManager? _googleOAuthManager;
    private AppleWebOAuthManager? _appleWebOAuthManager;
    private AppleRedirectLocalhostController? _appleRedirect;

    internal GoogleOAuthManager? Google => _googleOAuthManager;

    protected override void Awake()
    {
        if (registerModal is null || loginWithTg is null || loginWithGoogle is null)
        {
            Log.Error("[RegisterController] The sign-in panel or its buttons are not assigned.");
            Enabled = false;
            return;
        }
        var opener = UrlOpener ?? SignInBrowser.Create();
        _sessionIDAuthService = Own(new SessionIDAuthService());
        if (GoogleConfig is not null) _googleOAuthManager = Own(new GoogleOAuthManager(GoogleConfig, opener));
        if (AppleConfig is not null)
        {
            _appleWebOAuthManager = Own(new AppleWebOAuthManager(AppleConfig, opener));
            _appleRedirect = Own(new AppleRedirectLocalhostController(GoogleConfig?.LocalhostPort + 1 ?? 47641));
        }
        UrlOpener = opener;
    }

    protected override void OnEnable()
    {
        SubscribeWhileEnabled<Action>(OnTelegramClick, h => loginWithTg!.OnClick += h, h => loginWithTg!.OnClick -= h);
        SubscribeWhileEnabled<Action>(OnGoogleClick, h => loginWithGoogle!.OnClick += h, h => loginWithGoogle!.OnClick -= h);
        if (loginWithApple is { } apple) SubscribeWhileEnabled<Action>(OnAppleClick, h => apple.OnClick += h, h => apple.OnClick -= h);
        SubscribeWhileEnabled<Action<JwtAuth>>(HandleAuthSuccess, h => _sessionIDAuthService.OnOAuthSuccess += h,
            h => _sessionIDAuthService.OnOAuthSuccess -= h);
        SubscribeWhileEnabled<Action<int>>(HandleTickRemaining, h => _sessionIDAuthService.OnTickRemaining += h,
            h => _sessionIDAuthService.OnTickRemaining -= h);
        if (_googleOAuthManager is { } google)
        {
            SubscribeWhileEnabled<Action<JwtAuth>>(HandleAuthSuccess, h => google.OnOAuthSuccess += h, h => google.OnOAuthSuccess -= h);
            SubscribeWhileEnabled<Action<string>>(HandleAuthError, h => google.OnOAuthError += h, h => google.OnOAuthError -= h);
        }
        registerModal!.SetActive(true);
    }

    protected override void OnDisable() => StopEverySignIn();

    protected override void Update()
    {
        _googleOAuthManager?.Update();
        _appleRedirect?.Update();
    }

    public bool ButtonsShown => loginWithTg?.Interactable == true;

    private void SetButtons(bool shown)
    {
        foreach (var button in new[] { loginWithTg, loginWithGoogle, loginWithApple })
        {
            if (button is null) continue;
            button.Interactable = shown;
            button.SceneObject.SetActive(shown);
        }
    }

    private void OnTelegramClick()
    {
        SetButtons(false);
        SetCountdown(pollDuration);
        _sessionIDAuthService.StartAuthSession(1000, pollDuration, "");
        UrlOpener!.Open(TelegramBotLink + "?start=001_" + _sessionIDAuthService.SessionIdText);
    }

    private void OnGoogleClick()
    {
        if (_googleOAuthManager is null)
        {
            Log.Error("[RegisterController] GoogleOAuthManager not found or not assigned!");
            return;
        }
        SetButtons(false);
        _googleOAuthManager.StartGoogleLoginAsync();
    }

    private void OnAppleClick()
    {
        if (_appleWebOAuthManager is null)
        {
            Log.Error("[RegisterController] AppleWebOAuthManager not found or not assigned!");
            return;
        }
        SetButtons(false);
        SetCountdown(pollDuration);
        _sessionIDAuthService.StartAuthSession(1000, pollDuration, "apple");
        var sessionId = _sessionIDAuthService.SessionIdText;
        if (_appleRedirect is null) Log.Warning("[RegisterController] AppleRedirectLocalhostController is missing; listener not started.");
        else _appleRedirect.StartListener(sessionId, HandleAppleAuthorizationCode);
        _appleWebOAuthManager.StartAppleLoginAsync(sessionId, true);
    }

    /// <summary>The Apple pair arrives by the session-id poll; a code on the listener needs nothing.</summary>
    private static void HandleAppleAuthorizationCode(string code)
    {
    }

    private void HandleTickRemaining(int remainingSeconds)
    {
        if (remainingSeconds <= 0)
        {
            StopEverySignIn();
            SetButtons(true);
        }
        SetCountdown(remainingSeconds);
    }

    private void SetCountdown(int seconds)
    {
        if (telegramLoginProgress is { } label) label.Text = string.Format(CultureInfo.InvariantCulture, CountdownText, seconds);
    }

    private void StopEverySignIn()
    {
        _googleOAuthManager?.StopAuthSession();
        _appleWebOAuthManager?.StopAuthSession();
        _sessionIDAuthService.StopAuthSession();
        _appleRedirect?.StopListener();
    }

    private void HandleAuthError(string errorMessage)
    {
        Log.Error("[RegisterController] OAuth error: " + errorMessage);
        StopEverySignIn();
        SetButtons(true);
    }

    private void HandleAuthSuccess(JwtAuth res) => _ = HandleAuthSuccessAsync(res);

    private async Task HandleAuthSuccessAsync(JwtAuth res)
    {
        StopEverySignIn();
        try
        {
            SavePair(res);
            registerModal!.SetActive(false);
            Log.Info("[RegisterController] - modal hidden");
            await LoadNext(homeSceneReference ?? new SceneReference(AppScenes.Home), AuthController.Instance?.TargetSceneIdx ?? -1);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Error("[RegisterController] Opening the next scene after sign-in failed: " + e.Message);
            if (IsAlive)
            {
                registerModal!.SetActive(true);
                SetButtons(true);
            }
        }
    }
}
