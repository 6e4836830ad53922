using Client.Accounts.Auth;
using Client.Accounts.Settings;
using Client.Accounts.Tokens;
using Client.Accounts.Widgets;
using Client.Backend.Methods;
using Client.Session.Scenes;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Tasks;

namespace Client.Accounts.Settings;

/// <summary>
/// The settings panel's sound and account actions: volume sliders (value / 100 of the bus's baseline), music and
/// effects toggles on the mixer, log out and delete. A guest is asked before logging out, since the guest's game
/// cannot be reached again afterwards.
/// </summary>
public sealed class SettingsUI : Component
{
    public UIToggle? _musicToggle { get; set; }
    public UIToggle? _effectsToggle { get; set; }
    public SceneReference? logoutRedirectScene { get; set; }
    public UIButton? _loggoutButton { get; set; }
    public UIButton? _deleteAccountButton { get; set; }
    public SceneObject? _deleteAccountLoading { get; set; }
    public SliderUI? _masterVolumeSlider { get; set; }
    public SliderUI? _musicVolumeSlider { get; set; }
    public SliderUI? _sfxVolumeSlider { get; set; }

    /// <summary>The guest's confirmation before a logout; without one a guest logs out at once.</summary>
    internal ConfirmDialog? GuestLogoutConfirm { get; set; }

    /// <summary>Deletes the player's game; the backend's unless replaced (tests).</summary>
    internal Func<Task> DeleteGame { get; set; } = ZibbetGame.DeleteGame;

    /// <summary>Signs a fresh guest in after the identity was removed; the auth controller's unless replaced (tests).</summary>
    internal Func<Task> ForceUpdateAuth { get; set; } = static () =>
        AuthController.Instance is { } auth ? auth.ForceUpdateAuth() : Task.CompletedTask;

    internal Func<SceneReference, Task> LoadScene { get; set; } = static scene =>
        SceneLoader.Instance is { } loader ? loader.LoadScene(scene) : Task.CompletedTask;

    private static GameSettings? Mixer => GameSettings.Instance;

    protected override void Awake()
    {
        Hook(_masterVolumeSlider, v => Mixer?.SetMasterVolume(GameSettings.FromSlider(v), true));
        Hook(_musicVolumeSlider, v => Mixer?.SetMusicVolume(GameSettings.FromSlider(v), true));
        Hook(_sfxVolumeSlider, v => Mixer?.SetSFXVolume(GameSettings.FromSlider(v), true));
        if (_loggoutButton is { } logout) Own(Subscription.Of<Action>(OnLogoutClicked, h => logout.OnClick += h, h => logout.OnClick -= h));
        if (_deleteAccountButton is { } delete) Own(Subscription.Of<Action>(OnDeleteClicked, h => delete.OnClick += h, h => delete.OnClick -= h));
    }

    protected override void Start()
    {
        if (_musicToggle is { } music)
            Own(Subscription.Of<Action<bool>>(on => { if (on) Mixer?.EnableMusic(); else Mixer?.DisableMusic(); },
                h => music.OnValueChanged += h, h => music.OnValueChanged -= h));
        if (_effectsToggle is { } effects)
            Own(Subscription.Of<Action<bool>>(on => { if (on) Mixer?.EnableSFX(); else Mixer?.DisableSFX(); },
                h => effects.OnValueChanged += h, h => effects.OnValueChanged -= h));
    }

    private void Hook(SliderUI? slider, Action<float> apply)
    {
        if (slider is { } s) Own(Subscription.Of(apply, h => s.OnValueChanged += h, h => s.OnValueChanged -= h));
    }

    internal void OnLogoutClicked()
    {
        GuestLogout.AskThen(GuestLogoutConfirm, GuestLogout.SignedInAsGuest(), () => LogOut().Forget("[SettingsUI] LogOut"));
    }

    internal void OnDeleteClicked() => DeleteAccount().Forget("[SettingsUI] DeleteAccount");

    internal async Task LogOut()
    {
        try
        {
            JwtStorage.Delete();
            await ForceUpdateAuth();
            if (logoutRedirectScene != null) await LoadScene(logoutRedirectScene);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception("[SettingsUI] Logging out failed:", e);
        }
    }

    internal async Task DeleteAccount()
    {
        _deleteAccountLoading?.SetActive(true);
        try
        {
            await DeleteGame();
            JwtStorage.Delete();
            await ForceUpdateAuth();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _deleteAccountLoading?.SetActive(false);
            Log.Exception("[SettingsUI] Deleting the game failed:", e);
            return;
        }
        if (logoutRedirectScene != null) await LoadScene(logoutRedirectScene);
    }
}
