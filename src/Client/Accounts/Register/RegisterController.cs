using Client.Accounts.Apple;
using Client.Accounts.Auth;
using Client.Accounts.Google;
using Client.Accounts.SignIn;
using Client.Accounts.Tokens;
using Client.Backend.Methods;
using Client.Backend.Connectivity;
using Client.Presentation.Localization;
using Client.Session.Scenes;
using Client.Session.Shared;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Localization;
using Runtime.Logging;
using Runtime.Scenes;
using Client.Backend.Native;
using Runtime.Tasks;

namespace Client.Accounts.Register;

/// <summary>
/// The register scene's sign-in screen: Telegram (bot link and session-id poll with a countdown), Google (PKCE and
/// the loopback listener) and Apple (web flow and session-id poll). One sign-in runs at a time: the buttons are
/// hidden and disabled while any of them runs, and come back when it times out or fails. Success saves the pair,
/// hands it to the engine and opens the next scene; a failure after the panel was hidden shows it again.
/// </summary>
internal sealed class RegisterController : Component
{
    /// <summary>The countdown's entry in the "UI" table; its one argument {0} is the seconds left.</summary>
    public const string CountdownEntry = "register_countdown";
    public const string TextTable = "UI";

    public int pollDuration = 300;
    public SceneReference? homeSceneReference;
    public SceneObject? registerModal;
    public UIButton? loginWithTg, loginWithGoogle, loginWithApple;
    public UILabel? telegramLoginProgress;
    public IUrlOpener? UrlOpener;
    public GoogleOAuthConfigSO? GoogleConfig;
    public AppleOAuthConfigSO? AppleConfig;
    public string TelegramBotLink = "";

    /// <summary>The countdown text; the "UI" table's entry unless the scene sets another.</summary>
    public LocalizedString? tgLoginProgressLocalizedString;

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

    /// <summary>
    /// Starts the engine when this screen is the first to need it (opened on its own by a developer option): the
    /// engine's sign-in pages listen only once it runs, and Google's browser goes to them before any backend call.
    /// </summary>
    public Func<bool> EnsureEngine = static () => EngineKit.Initialized || EngineKitInitializer.Initialize();

    private SignInSet _signIns = null!;

    internal GoogleOAuthManager? Google => _signIns.Google;

    protected override void Awake()
    {
        if (registerModal is null || loginWithTg is null || loginWithGoogle is null)
        {
            Log.Error("[RegisterController] The sign-in panel or its buttons are not assigned.");
            Enabled = false;
            return;
        }
        var opener = UrlOpener ?? SignInBrowser.Create();
        EnsureEngine();
        _signIns = Own(new SignInSet("RegisterController", opener, GoogleConfig, AppleConfig));
        UrlOpener = opener;
        tgLoginProgressLocalizedString ??= new LocalizedString(GameLocalization.Service, TextTable, CountdownEntry);
        Own(tgLoginProgressLocalizedString);
    }

    protected override void OnEnable()
    {
        SubscribeWhileEnabled<Action>(OnTelegramClick, h => loginWithTg!.OnClick += h, h => loginWithTg!.OnClick -= h);
        SubscribeWhileEnabled<Action>(OnGoogleClick, h => loginWithGoogle!.OnClick += h, h => loginWithGoogle!.OnClick -= h);
        if (loginWithApple is { } apple) SubscribeWhileEnabled<Action>(OnAppleClick, h => apple.OnClick += h, h => apple.OnClick -= h);
        foreach (var hook in _signIns.Subscribe(HandleAuthSuccess, HandleAuthError, HandleTickRemaining)) OwnWhileEnabled(hook);
        registerModal!.SetActive(true);
    }

    protected override void OnDisable() => _signIns.StopEverySignIn();

    protected override void Update() => _signIns.Update();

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
        _signIns.StartTelegram(pollDuration, TelegramBotLink);
    }

    private void OnGoogleClick()
    {
        // One sign-in at a time: the other buttons wait until this one ends.
        if (_signIns.Google is not null) SetButtons(false);
        _signIns.StartGoogle();
    }

    private void OnAppleClick()
    {
        if (_signIns.AppleWeb is not null)
        {
            SetButtons(false);
            SetCountdown(pollDuration);
        }
        _signIns.StartApple(pollDuration);
    }

    private void HandleTickRemaining(int remainingSeconds)
    {
        if (remainingSeconds <= 0)
        {
            _signIns.StopEverySignIn();
            SetButtons(true);
        }
        SetCountdown(remainingSeconds);
    }

    private void SetCountdown(int seconds)
    {
        // Shaped every time, the first number too: unshaped Arabic or Persian would be drawn as loose letters.
        if (telegramLoginProgress is { } label) label.Text = tgLoginProgressLocalizedString.GetFormattedLocalizedString(label, false, seconds);
    }

    private void HandleAuthError(string errorMessage)
    {
        Log.Error("[RegisterController] OAuth error: " + errorMessage);
        _signIns.StopEverySignIn();
        SetButtons(true);
    }

    private void HandleAuthSuccess(JwtAuth res) => HandleAuthSuccessAsync(res).Forget("[RegisterController] HandleAuthSuccess");

    private async Task HandleAuthSuccessAsync(JwtAuth res)
    {
        _signIns.StopEverySignIn();
        try
        {
            SavePair(res);
            // A start-up that found no pair started no token refresh; without it the access token lapses mid-game.
            AuthController.Instance?.KeepSignedIn();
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
