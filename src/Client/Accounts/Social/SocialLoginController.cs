using System.Globalization;
using Client.Accounts.Apple;
using Client.Accounts.Google;
using Client.Accounts.Nickname;
using Client.Accounts.SignIn;
using Client.Backend.Methods;
using Client.Backend.Connectivity;
using Client.Backend.Records;
using Client.Session.Game;
using Client.Session.Scenes;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Scenes;
using Client.Session.Shared;
using Runtime.Tasks;

namespace Client.Accounts.Social;

/// <summary>
/// The social sign-in panel a guest opens from the settings: Telegram, Google or Apple, one at a time (the
/// buttons give way to the pending line while one runs); then the two accounts are reconciled, the player picks
/// the account to keep when both have a game and a nickname when the backend asks, and the session goes on with
/// the social pair in the deck-selection scene. A failed merge keeps the guest and offers a retry.
/// </summary>
internal sealed class SocialLoginController : Component, ISocialLinkView
{
    public const string PendingSuffix = "...";
    public const string ChoosingState = "Choosing";

    public SceneObject? buttonsGO, pendingGO, failedGO;

    /// <summary>Shown once the account is linked, while the next scene loads (the card would stand empty).</summary>
    public SceneObject? linkedGO;
    public UIButton? loginWithTg, loginWithGoogle, loginWithApple, retryButton, closeButton;
    public UILabel? loginDescription, loginProgress, failedMessage;
    public SceneObject? _settings;
    public MergeChoiceView? mergeChoiceView;
    public NicknameCreator? nicknameCreator;
    /// <summary>The picker's free-text tab: a typed name, checked as it is typed (may be absent).</summary>
    public ChooseNicknameUI? chooseNicknameUI;
    public int tgPollDuration = 300;
    public int applePollDuration = 60;
    public int googlePollDuration = 60;
    public string tgLoginProgressLocalizedString = "Waiting for Telegram";
    public string googleLoginProgressLocalizedString = "Waiting for Google";
    public string appleLoginProgressLocalizedString = "Waiting for Apple";
    public SceneReference? deckSelectionSceneReference;
    public IUrlOpener? UrlOpener;
    public GoogleOAuthConfigSO? GoogleConfig;
    public AppleOAuthConfigSO? AppleConfig;
    public string TelegramBotLink = "";

    /// <summary>The engine and token store; tests replace it.</summary>
    public ISocialLinkBackend Backend = new EngineSocialLinkBackend();

    /// <summary>The guest's game: the session's current one, else asked of the engine while it still holds the guest pair.</summary>
    public Func<Task<GameData?>> GuestGame = static () =>
        GameSessionInfo.Instance?.CurrentGameData is { } game ? Task.FromResult<GameData?>(game) : ZibbetGame.GetGame(null);

    /// <summary>Opens the deck-selection scene; tests replace it.</summary>
    public Func<SceneReference, Task> LoadNext = static scene =>
        SceneLoader.Instance is { } loader ? loader.LoadScene(scene) : throw new InvalidOperationException("no scene loader");

    private SignInSet _signIns = null!;
    private SocialLinkFlow _flow = null!;

    internal SignInSet SignIns => _signIns;

    /// <summary>The state the panel shows ("Choosing", "Pending Telegram", "Merge choice", "Nickname", "Merge failed",
    /// "Linked"); empty before it was first enabled.</summary>
    public string ShownState { get; private set; } = "";

    /// <summary>Raised with <see cref="ShownState"/> after each change, in the frame the panel shows it.</summary>
    public event Action<string>? OnStateShown;

    private void Shown(string state)
    {
        ShownState = state;
        OnStateShown?.Invoke(state);
    }

    protected override void Awake()
    {
        var opener = UrlOpener ?? SignInBrowser.Create();
        _signIns = Own(new SignInSet("SocialLoginController", opener, GoogleConfig, AppleConfig));
        _flow = new SocialLinkFlow(Backend, this);
    }

    protected override void OnEnable()
    {
        Hook(loginWithTg, OnTelegramClick);
        Hook(loginWithGoogle, OnGoogleClick);
        Hook(loginWithApple, OnAppleClick);
        Hook(retryButton, () => Run(_flow.RetryAsync()));
        Hook(closeButton, () => SceneObject.SetActive(false));
        if (mergeChoiceView is { } merge)
        {
            SubscribeWhileEnabled<Action>(() => Run(_flow.HandleGuestChosenAsync()), h => merge.OnGuestChosen += h, h => merge.OnGuestChosen -= h);
            SubscribeWhileEnabled<Action>(() => Run(_flow.HandleSocialChosenAsync()), h => merge.OnSocialChosen += h, h => merge.OnSocialChosen -= h);
        }
        if (nicknameCreator is { } picker)
            SubscribeWhileEnabled<Action>(HandleNicknameCreatorConfirmed, h => picker.OnConfirmButtonClicked += h, h => picker.OnConfirmButtonClicked -= h);
        if (chooseNicknameUI is { } typed)
            SubscribeWhileEnabled<Action<string>>(name => Run(_flow.HandleTypedNicknameAsync(name)), h => typed.OnSubmit += h, h => typed.OnSubmit -= h);
        foreach (var hook in _signIns.Subscribe(HandleAuthSuccess, HandleAuthError, HandleTickRemaining)) OwnWhileEnabled(hook);
        failedGO?.SetActive(false);
        linkedGO?.SetActive(false);
        Shown(ChoosingState);
    }

    protected override void OnDisable()
    {
        _signIns.StopEverySignIn();
        ShowButtons(true);
    }

    protected override void Update() => _signIns.Update();

    private void Hook(UIButton? button, Action handler)
    {
        if (button is not null) SubscribeWhileEnabled(handler, h => button.OnClick += h, h => button.OnClick -= h);
    }

    /// <summary>True while no sign-in runs: the buttons show and the pending line does not.</summary>
    public bool ButtonsShown => buttonsGO?.ActiveSelf ?? true;

    private void ShowButtons(bool shown)
    {
        buttonsGO?.SetActive(shown);
        pendingGO?.SetActive(!shown);
        if (shown) linkedGO?.SetActive(false);
    }

    private void Describe(string text, string countdown)
    {
        if (loginDescription is not null)
            loginDescription.Text = CustomUtils.GetFormattedString((ScreenTexts.Has(text) ? ScreenTexts.Raw(text) : text) + PendingSuffix);
        if (loginProgress is not null) loginProgress.Text = countdown;
    }

    private static string Seconds(int seconds) => seconds.ToString(CultureInfo.InvariantCulture);

    private void OnTelegramClick()
    {
        Describe(tgLoginProgressLocalizedString, Seconds(tgPollDuration));
        ShowButtons(false);
        _signIns.StartTelegram(tgPollDuration, TelegramBotLink);
        Shown("Pending Telegram");
    }

    private void OnGoogleClick()
    {
        Describe(googleLoginProgressLocalizedString, "");
        if (!_signIns.StartGoogle()) return;
        ShowButtons(false);
        Shown("Pending Google");
    }

    private void OnAppleClick()
    {
        Describe(appleLoginProgressLocalizedString, Seconds(applePollDuration));
        if (!_signIns.StartApple(applePollDuration)) return;
        ShowButtons(false);
        Shown("Pending Apple");
    }

    private void HandleTickRemaining(int remainingSeconds)
    {
        if (remainingSeconds <= 0)
        {
            _signIns.StopEverySignIn();
            ShowButtons(true);
        }
        if (loginProgress is not null) loginProgress.Text = Seconds(remainingSeconds);
        if (remainingSeconds <= 0) Shown(ChoosingState);
    }

    private void HandleAuthError(string errorMessage)
    {
        Log.Error("[SocialLoginController] OAuth error: " + errorMessage);
        _signIns.StopEverySignIn();
        ShowButtons(true);
        Shown(ChoosingState);
    }

    private void HandleAuthSuccess(JwtAuth pair)
    {
        _signIns.StopEverySignIn();
        Run(ReconcileAsync(pair));
    }

    private async Task ReconcileAsync(JwtAuth social) => await _flow.HandleAuthSuccessAsync(social, await GuestGame());

    private void HandleNicknameCreatorConfirmed()
    {
        if (nicknameCreator is not { } picker)
        {
            Log.Warning("[SocialLoginController] NicknameCreator is null; completing auth flow.");
            _flow.CompleteWithoutStep();
            return;
        }
        Run(_flow.HandleNicknameConfirmedAsync(picker.CurrentName, picker.CurrentSubname));
    }

    /// <summary>The steps nobody awaits end here: a failure is logged and the panel returns to its buttons.</summary>
    private void Run(Task step) => RunStepAsync(step).Forget("[SocialLoginController] Run");

    private async Task RunStepAsync(Task step)
    {
        try
        {
            await step;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Log.Error("[SocialLoginController] The account link stopped: " + e.Message);
            if (!IsAlive) return;
            ShowButtons(true);
            Shown(ChoosingState);
        }
    }

    void ISocialLinkView.ShowMergeChoice(string guestText, string socialText)
    {
        if (mergeChoiceView is null)
        {
            Log.Warning("[SocialLoginController] Merge screen is not assigned; proceeding without merge UI.");
            _flow.CompleteWithoutStep();
            return;
        }
        _settings?.SetActive(false);
        buttonsGO?.SetActive(false);
        pendingGO?.SetActive(false);
        mergeChoiceView.SetButtonMarkup(guestText, socialText);
        mergeChoiceView.Show();
        Log.Info("[SocialLoginController] Choosing the account to keep");
        Shown("Merge choice");
    }

    void ISocialLinkView.ShowMergeFailed(string message)
    {
        mergeChoiceView?.Hide();
        nicknameCreator?.SceneObject.SetActive(false);
        pendingGO?.SetActive(false);
        buttonsGO?.SetActive(false);
        if (failedMessage is not null) failedMessage.Text = ScreenTexts.Translate(message);
        failedGO?.SetActive(true);
        Shown("Merge failed");
    }

    void ISocialLinkView.ShowNicknamePicker()
    {
        if (nicknameCreator is null)
        {
            Log.Warning("[SocialLoginController] NicknameCreator is not assigned; completing auth flow.");
            _flow.CompleteWithoutStep();
            return;
        }
        _settings?.SetActive(false);
        mergeChoiceView?.Hide();
        pendingGO?.SetActive(false);
        nicknameCreator.SceneObject.SetActive(true);
        Log.Info("[SocialLoginController] The backend asks for a new name; the nickname picker opens");
        Shown("Nickname");
    }

    void ISocialLinkView.Completed()
    {
        nicknameCreator?.SceneObject.SetActive(false);
        mergeChoiceView?.Hide();
        failedGO?.SetActive(false);
        buttonsGO?.SetActive(false);
        pendingGO?.SetActive(false);
        linkedGO?.SetActive(true);
        Log.Info("[SocialLoginController] Account linked; opening the deck selection");
        Shown("Linked");
        if (deckSelectionSceneReference is { } scene) Run(LoadNext(scene));
    }
}
