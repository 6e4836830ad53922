/*
 * Tests two parts of the settings screen: the account section, which depends on the token's
 * provider and the current game, and the log-out and deletion flows. SignedIn stores a token
 * first, because the components read the provider from storage. Panel replaces the outside actions
 * with delegates that append to one list of steps, so a test can check both what ran and in which
 * order. A guest has to confirm a log-out, while a social account leaves at once.
 */
using Client.Accounts.Settings;
using Client.Accounts.Tokens;
using Client.Backend.Methods;
using Client.Backend.Config;
using Client.Session.Scenes;
using Runtime.Canvas;
using Runtime.Core;
using Client.Backend.Native;

namespace Client.Tests.Accounts.Settings;

public sealed class AccountPanelTests : IDisposable
{
    private readonly AccountsWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The token is valid for 900 seconds on the test world's clock, so it has not lapsed while a
    /// test runs.
    /// </summary>
    private void SignedIn(Provider provider, string username = "Ann") =>
        JwtStorage.Save(new JwtAuth { access_token = AccountsWorld.Token(_world.UnixNow + 900, provider, username: username), refresh_token = "r" });

    /// <summary>
    /// The account buttons are hidden only for a guest without a game user name. The game's name is
    /// shown when there is one, otherwise the name in the token, "Ann".
    /// </summary>
    public static TheoryData<Provider, string?, bool, bool, bool, string> Sections => new()
    {
        // provider, game's user name, connect-social, change-account, account buttons, shown name
        { Provider.Guest, "Gamer", true, false, true, "Gamer" },
        { Provider.Guest, null, true, false, false, "Ann" },
        { Provider.Google, null, false, true, true, "Ann" },
        { Provider.Telegram, "Tg", false, true, true, "Tg" },
    };

    [Theory]
    [MemberData(nameof(Sections))]
    public void The_account_section_fits_the_token_provider(Provider provider, string? gameName, bool connect, bool change, bool buttons, string shown)
    {
        // Has to come before the component is added, since it reads the stored token while
        // starting.
        SignedIn(provider);
        var root = new SceneObject("Account");
        var connectSection = new SceneObject("Connect", root);
        var changeButton = new SceneObject("Change", root);
        var holder = new SceneObject("Buttons", root);
        var name = new SceneObject("Name", root).AddComponent<UILabel>();
        root.AddComponent<AccountSettingsUI>(a =>
        {
            a._connectSocialSection = connectSection;
            a._changeAccountButton = changeButton;
            a._accountButtonsHolder = holder;
            a._username = name;
            a._enableLogs = true;
            a.CurrentGameUsername = () => gameName;
        });
        Assert.Equal((connect, change, buttons, shown), (connectSection.ActiveSelf, changeButton.ActiveSelf, holder.ActiveSelf, name.Text));
        Assert.True(_world.Logs.Contains($"[AccountSettingsUI] Provider: {provider}, AccountExists: {buttons}"));
    }

    private (SettingsUI Ui, ConfirmDialog Confirm, List<string> Steps) Panel(Func<Task>? forceUpdate = null, Func<Task>? deleteGame = null)
    {
        var steps = new List<string>();
        var root = new SceneObject("Panel");
        var confirmObject = new SceneObject("Confirm", root);
        var confirm = confirmObject.AddComponent<ConfirmDialog>();
        // Dialog and busy row start hidden, so finding them shown or hidden later is the work of
        // the flow under test.
        confirmObject.SetActive(false);
        var loading = new SceneObject("Loading", root);
        loading.SetActive(false);
        var ui = root.AddComponent<SettingsUI>(s =>
        {
            s.logoutRedirectScene = new SceneReference("Register");
            s.GuestLogoutConfirm = confirm;
            s._deleteAccountLoading = loading;
            // Notes whether a token pair is still stored at the moment of the call. "force:empty"
            // therefore proves that the old identity was removed before a new sign-in was
            // requested.
            s.ForceUpdateAuth = forceUpdate ?? (() => { steps.Add("force:" + (JwtStorage.Exists() ? "stored" : "empty")); return Task.CompletedTask; });
            s.DeleteGame = deleteGame ?? (() => { steps.Add("delete"); return Task.CompletedTask; });
            s.LoadScene = scene => { steps.Add("load:" + scene.SceneName); return Task.CompletedTask; };
        });
        return (ui, confirm, steps);
    }

    [Fact]
    public void A_guest_is_asked_first_and_staying_keeps_everything()
    {
        SignedIn(Provider.Guest);
        // Gives the guest a stored identifier, so the test can tell a cancelled log-out, which
        // keeps it, from a confirmed one, which deletes it.
        _world.Secure.SetString(AppConfig.GuestIdKey, Guid.NewGuid().ToString());
        var (ui, confirm, steps) = Panel();
        ui.OnLogoutClicked();
        Assert.True(confirm.IsShown);
        // Nothing may happen while the dialog is open; the steps begin only after Confirm.
        Assert.Empty(steps);
        confirm.Cancel();
        Assert.True(JwtStorage.Exists());
        Assert.True(_world.Secure.HasKey(AppConfig.GuestIdKey));

        ui.OnLogoutClicked();
        confirm.Confirm();
        _world.Loop.RunFrames(2);
        Assert.Equal(["force:empty", "load:Register"], steps);
        // Without this removal the next guest sign-in would find the old identifier still in
        // storage.
        Assert.False(_world.Secure.HasKey(AppConfig.GuestIdKey));
    }

    [Fact]
    public void A_social_account_logs_out_at_once()
    {
        SignedIn(Provider.Apple);
        var (ui, confirm, steps) = Panel();
        ui.OnLogoutClicked();
        // The log-out goes on asynchronously after the click, so frames are run before the steps
        // are compared.
        _world.Loop.RunFrames(2);
        Assert.False(confirm.IsShown);
        Assert.Equal(["force:empty", "load:Register"], steps);
    }

    [Fact]
    public void A_failed_deletion_hides_the_busy_row_keeps_the_identity_and_stays()
    {
        SignedIn(Provider.Google);
        // This delegate replaces the one that records "delete", so an empty list means that
        // neither the new sign-in nor the scene change was reached.
        var (ui, _, steps) = Panel(deleteGame: () => Task.FromException(new EngineException("delete_game: refused", EngineErrorKind.Refusal)));
        _world.Run(ui.DeleteAccount());
        Assert.Empty(steps);
        Assert.True(JwtStorage.Exists());
        // The busy row must be hidden on failure too, because the user stays on this screen.
        Assert.False(ui._deleteAccountLoading!.ActiveSelf);
    }

    [Fact]
    public void Deleting_removes_the_game_and_the_identity_then_signs_in_a_fresh_guest_and_leaves()
    {
        SignedIn(Provider.Google);
        var (ui, _, steps) = Panel();
        _world.Run(ui.DeleteAccount());
        // The game is deleted while the identity still exists; removing the token first would
        // leave the request without its account.
        Assert.Equal(["delete", "force:empty", "load:Register"], steps);
    }
}
