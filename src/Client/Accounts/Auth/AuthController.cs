using Client.Accounts.Tokens;
using Client.Backend.Methods;
using Client.Presentation.Device;
using Client.Presentation.Widgets;
using Client.Session.Game;
using Client.Session.Scenes;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Scenes;
using Runtime.Tasks;
using Runtime.UIDocuments;

namespace Client.Accounts.Auth;

/// <summary>
/// Owns the signed-in state from start to quit: at its first start it finds or makes the device's guest id, restores,
/// refreshes or replaces the stored pair, hands it to the engine library and opens the next scene (or the register
/// scene when no pair can be had); then a check runs once a minute for the rest of the run, and no logout stops it.
/// A later sign-in (the register screen's, after a start-up without a pair) starts that check too.
/// A failing start (the engine library refusing the pair, say) shows the error with a retry.
/// </summary>
public sealed class AuthController : Singleton<AuthController>
{
    public const string ErrorClassName = "input--error";

    /// <summary>The pause between two checks of the refresh loop.</summary>
    public const float CheckIntervalSeconds = 60f;

    private TokenLifecycle _lifecycle = new(new EngineAuthGateway());
    private CancellationTokenSource? _cts;
    private bool _started;
    private bool _lostStoreTold;

    protected override SingletonScope Scope => SingletonScope.Persistent;

    /// <summary>Build index of the scene to open after a sign-in; -1 until start-up has obtained a pair.</summary>
    public int TargetSceneIdx { get; private set; } = -1;

    public SceneReference? registerReference { get; set; }
    public SceneReference? bootstrapReference { get; set; }
    public SceneReference? homeSceneReference { get; set; }

    /// <summary>The controller's own document with the unlock modal.</summary>
    public UIDocument? uiDocument { get; set; }

    internal ErrorRetryPanel? ErrorPanel { get; set; }

    internal Modal? modal { get; private set; }
    internal TextField? pwdField { get; private set; }
    internal CustomButton? unlockButton { get; private set; }
    internal CustomButton? logoutButton { get; private set; }

    /// <summary>True while the refresh loop runs.</summary>
    internal bool IsPolling => _cts is { IsCancellationRequested: false };

    internal TokenLifecycle Lifecycle => _lifecycle;

    /// <summary>Replaces the engine calls (tests).</summary>
    internal void UseGateway(IAuthGateway gateway, double engineWaitSeconds = 30) =>
        _lifecycle = new TokenLifecycle(gateway) { EngineWaitSeconds = engineWaitSeconds };

    /// <summary>Opens a scene by build index and completes when it is loaded; the scene loader unless replaced (tests).</summary>
    internal Func<int, Task> LoadScene { get; set; } = static index =>
        SceneLoader.Instance is { } loader ? loader.LoadScene(index) : Task.CompletedTask;

    /// <summary>The active scene's name and build index; the scene manager's unless replaced (tests).</summary>
    internal Func<(string Name, int BuildIndex)> ActiveScene { get; set; } = static () =>
        (SceneManager.ActiveScene.Name, SceneManager.ActiveScene.BuildIndex);

    /// <summary>Build indices by scene name; the scene table's unless replaced (tests).</summary>
    internal Func<string, int> IndexOfScene { get; set; } = static name => SceneManager.Table.IndexOf(name);

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        var root = uiDocument?.RootVisualElement;
        modal = root?.Q<Modal>();
        pwdField = root?.Q<TextField>("Passcode");
        unlockButton = root?.Q<CustomButton>("UnlockBtn");
        logoutButton = root?.Q("LogoutBtn") is { } logout ? logout as CustomButton ?? logout.Q<CustomButton>() : null;
        UISafeArea.Calculate(ApplySafeArea);
    }

    protected override void OnEnable()
    {
        if (unlockButton is { } unlock)
            OwnWhileEnabled(Subscription.Of<Action>(OnUnlockClicked, h => unlock.clicked += h, h => unlock.clicked -= h));
        if (logoutButton is { } logout)
            OwnWhileEnabled(Subscription.Of<Action>(OnLogoutClicked, h => logout.clicked += h, h => logout.clicked -= h));
    }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        StartUp().Forget("[AuthController] StartUp");
    }

    protected override void OnDestroy()
    {
        _cts?.Cancel();
        _cts?.Dispose();
        _cts = null;
    }

    private void ApplySafeArea(SafeArea area)
    {
        if (uiDocument?.RootVisualElement.Q("ContentContainer") is not { } container)
        {
            Log.Warning("Element ContentContainer in unlock modal not found in UI Document.");
            return;
        }
        if (modal != null) modal.Style.PaddingTop = area.Top / area.Scale + 100;
        container.Style.PaddingBottom = area.Bottom / area.Scale;
    }

    public const string LostStoreText =
        "This device's sign-in data could not be read, so your previous game cannot be continued here. " +
        "It is kept, and its address is written in the log for recovery. A new game starts now.";

    /// <summary>The start-up sequence; a retry of a failed start runs it again.</summary>
    internal async Task StartUp()
    {
        if (TellOfLostStore()) return;
        JwtAuth? pair;
        try
        {
            pair = TokenLifecycle.TryGetGuestId(out _)
                ? await _lifecycle.UpdateJwt(DestroyCancellationToken)
                : await _lifecycle.SignInNewGuest(TokenLifecycle.GenerateGuestId(), DestroyCancellationToken);
            if (pair != null)
            {
                DetermineTargetScene();
                JwtStorage.Save(pair);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            e.LogDetailed(this);
            if (ErrorPanel is { IsAlive: true } panel) panel.Show("Signing in failed: " + ErrorRetryPanel.Describe(e), StartUp);
            return;
        }
        if (pair == null)
        {
            Log.Info("[AuthController] No token pair could be had; opening the register scene");
            await OpenRegister();
            return;
        }
        StartPolling();
        Log.Info($"[AuthController] Signed in as {JwtUtils.GetProvider(pair.access_token)}; opening scene {TargetSceneIdx}");
        await LoadScene(TargetSceneIdx);
    }

    /// <summary>
    /// Both copies of the encrypted store were unreadable, so the guest that owned this device's game is gone and a
    /// new guest is about to be made: the player is told before it happens, and the old game's address goes to the
    /// log, where it can be found to recover the game. True while the notice waits for its button.
    /// </summary>
    private bool TellOfLostStore()
    {
        if (_lostStoreTold || SecureStore.Store.LostContent is not { } lost) return false;
        _lostStoreTold = true;
        var address = OwnGameAddress.Last;
        Log.Warning($"[AuthController] The sign-in store '{SecureStore.Store.Path}' and its previous copy could not be read ({lost}); " +
                    (address is null ? "no game of this device is known" : $"this device's game at address {address} is left without its guest, kept for recovery"));
        if (ErrorPanel is not { IsAlive: true } panel) return false;
        panel.Show(LostStoreText, StartUp, "Continue");
        return true;
    }

    private void DetermineTargetScene()
    {
        var (name, index) = ActiveScene();
        TargetSceneIdx = name == registerReference?.SceneName || name == bootstrapReference?.SceneName
            ? IndexOfScene(homeSceneReference?.SceneName ?? "")
            : index;
    }

    private void StartPolling()
    {
        _cts?.Cancel();
        _cts?.Dispose();
        _cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        UpdateJwtPoll(_cts.Token).Forget("[AuthController] UpdateJwtPoll");
    }

    /// <summary>Checks the pair at once and then once a minute until the process ends.</summary>
    private async Task UpdateJwtPoll(CancellationToken cancellationToken)
    {
        try
        {
            while (!cancellationToken.IsCancellationRequested)
            {
                var pair = await _lifecycle.UpdateJwt(cancellationToken);
                if (pair == null) await OpenRegister();
                if (cancellationToken.IsCancellationRequested) break;
                await FrameTask.DelaySeconds(CheckIntervalSeconds, ignoreTimeScale: true, cancellationToken);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Log.Error("Error in dynamic cycle: " + e);
        }
    }

    /// <summary>
    /// A sign-in outside start-up (the register screen, an account link) saved its pair: from now on the refresh loop
    /// keeps it fresh. Starts the loop unless it already runs. Main loop.
    /// </summary>
    public void KeepSignedIn()
    {
        if (IsPolling) return;
        Log.Info("[AuthController] Signed in after start-up; the token refresh starts");
        StartPolling();
    }

    /// <summary>Runs the check once; a pair is handed over and saved. Failures reach the caller.</summary>
    public async Task ForceUpdateAuth()
    {
        var pair = await _lifecycle.UpdateJwt(DestroyCancellationToken);
        if (pair != null) JwtStorage.Save(pair);
    }

    /// <summary>Keeps the guest id a merge returned.</summary>
    public static void UpdateGuestId(Guid guestId) => TokenLifecycle.WriteGuestId(guestId);

    /// <summary>No passcode is built into the app, so none is accepted and the modal stays.</summary>
    internal void OnUnlockClicked()
    {
        if (pwdField != null) ToggleErrorStyle(pwdField, isValid: false);
    }

    internal void OnLogoutClicked() => LogOut().Forget("[AuthController] LogOut");

    private async Task LogOut()
    {
        JwtStorage.Delete();
        await OpenRegister();
    }

    private Task OpenRegister() => LoadScene(IndexOfScene(registerReference?.SceneName ?? ""));

    private static void ToggleErrorStyle(TextField field, bool isValid)
    {
        var input = field.Q("unity-text-input") ?? field;
        if (isValid) input.RemoveFromClassList(ErrorClassName);
        else if (!input.ClassListContains(ErrorClassName)) input.AddToClassList(ErrorClassName);
    }
}
