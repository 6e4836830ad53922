/*
 * Drives the in-game menu inside a simulated session world and checks what a press leads to. A
 * test scripts the backend's replies where it needs them, builds the menu, clicks a button or
 * calls its handler, then steps frames until the effect is visible in the session state, the
 * recorded calls or the menu's own flags. Nothing advances between those steps, so each wait is a
 * frame count or a condition. The last test builds the whole game menu instead, to reach the
 * question a guest gets before logging out.
 */
using Client.Accounts.Scenes;
using Client.GamePanels.Menu;
using Client.Session.Game;
using Client.Session.Scenes;
using Client.Tests.Session;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.Tests.GamePanels.Menu;

/// <summary>The in-game menu's continue, its failure path, its slides and its log out.</summary>
public sealed class MenuUITests : IDisposable
{
    private readonly SessionWorld _w = new SessionWorld().WithView();
    private readonly ErrorRetryPanel _errors = ErrorRetryPanel.Create(new SceneObject("Canvas"));
    /// <summary>
    /// Shared by the token and scene delegates, so one list shows which of the two ran first.
    /// </summary>
    private readonly List<string> _order = new();
    private MenuUI _menu = null!;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Sets the object's active flag before the menu component is added, so with `active` false the
    /// menu is created on an object that is already hidden. The delegates stand in for token
    /// storage, the guest check and scene loading.
    /// </summary>
    private void Build(bool active = true)
    {
        var obj = new SceneObject("Menu");
        obj.AddComponent<RectTransform>();
        obj.SetActive(active);
        _menu = obj.AddComponent<MenuUI>(m =>
        {
            m._sessionContext = _w.Context;
            m._mainGameSessionController = _w.Controller;
            m._errorPanel = _errors;
            m._canvasGroup = obj.AddComponent<CanvasGroup>();
            m._continueButton = new SceneObject("Continue", obj).AddComponent<UIButton>();
            m.DeleteTokens = () => _order.Add("delete tokens");
            m.SignedInAsGuest = () => false;
            // Read from the world at the moment of the call, so a test can hold the player list
            // open and release it while a start is in progress.
            m.PlayersListLoading = () => _w.Blocks.InPlayersGettingRequest;
            m.LoadScene = r =>
            {
                _order.Add("load " + r.SceneName);
                return Task.CompletedTask;
            };
        });
        _w.Frames(1);
    }

    /// <summary>
    /// `loadFails` is evaluated on every load request, not once here, so a test can let the first
    /// attempt fail and a retry succeed. The plain fetch of the game succeeds either way.
    /// </summary>
    private void Serve(Func<bool> loadFails)
    {
        var json = SessionWorld.Json(SessionWorld.Game());
        _w.Backend["zibbetgame.get_game"] = _ => (json, null);
        _w.Backend["zibbetgame.load_game"] = _ => loadFails() ? (null, "zibbetgame.load_game: the game is locked") : (json, null);
    }

    [Fact]
    public void One_continue_runs_the_stacks_start_sequence_once_and_a_second_press_only_slides_away()
    {
        Serve(() => false);
        Build();
        var starts = 0;
        _w.Context.ScrollEvents.OnStartingAnimationStarted += () => starts++;

        _menu._continueButton!.Click();
        _w.RunUntil(() => _menu.HasStartedGame);
        // Keeps running well past the start, so a second start sequence or a second deal would
        // have time to show up in the counts below.
        _w.Frames(120);
        Assert.Equal(1, starts);
        Assert.Equal(1, _w.LinesContaining("Block start already under way"));
        Assert.Equal(1, _w.Hand.Deals);
        Assert.False(_menu.SceneObject.ActiveSelf);

        // Taken before the second press: an unchanged count proves that pressing continue in a
        // running game sends nothing to the backend and only hides the menu.
        var calls = _w.Calls.Count;
        _menu.SceneObject.SetActive(true);
        _w.Run(_menu.OnContinueClicked());
        _w.Frames(40);
        Assert.Equal(calls, _w.Calls.Count);
        Assert.False(_menu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_failed_start_shows_the_error_with_retry_and_gives_the_menu_back()
    {
        // Captured by the lambda given to `Serve`; changing it later changes the next reply
        // without scripting the backend again.
        var fails = true;
        Serve(() => fails);
        Build();

        _w.Run(_menu.OnContinueClicked());
        Assert.True(_errors.IsShown);
        Assert.Contains("the game is locked", _errors.Message, StringComparison.Ordinal);
        Assert.True(_menu.IsInteractable);
        Assert.True(_menu._continueButton!.Interactable);
        Assert.False(_menu.HasStartedGame);

        fails = false;
        _errors.OnRetryClicked();
        _w.RunUntil(() => _w.Hand.Deals == 1);
        Assert.True(_menu.HasStartedGame);
        Assert.Equal(GameState.WaitingForPlayerInput, _w.Context.State);
    }

    [Fact]
    public void Block_starting_waits_while_the_player_list_is_loading()
    {
        Serve(() => false);
        // Keeps the player fetch unfinished until `SetResult`, which gives the test control over
        // how long the wait lasts.
        var release = new TaskCompletionSource();
        _w.Blocks.PlayersFetch = () => release.Task;
        Build();
        var startings = 0;
        _w.Context.LocalGameEvents.OnBlockStarting += () => startings++;

        var press = _menu.OnContinueClicked();
        _w.RunUntil(() => _w.Blocks.InPlayersGettingRequest && startings == 1);
        _w.Frames(30);
        Assert.False(press.IsCompleted);
        // Still 1 after 30 more frames: the block-starting event has been raised once and the
        // start is held. After the release the same press raises it again, which makes the 2
        // asserted at the end.
        Assert.Equal(1, startings);

        release.SetResult();
        _w.Run(press);
        Assert.Equal(2, startings);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Leaving_player_input_slides_an_active_menu_in(bool active, bool shown)
    {
        Build(active);
        _w.Context.State = GameState.ShowingBlockResult;
        _w.Frames(40);
        Assert.Equal(shown, _menu.SceneObject.ActiveSelf);
        // Alpha is checked only for the menu that slides in; 1 means the slide has finished within
        // the 40 frames. A menu that was inactive stays hidden.
        if (shown) Assert.Equal(1f, _menu._canvasGroup!.Alpha);
    }

    [Fact]
    public void Log_out_deletes_the_tokens_before_the_register_scene_loads()
    {
        Build();
        _w.Run(_menu.OnLogoutClicked());
        Assert.Equal(["delete tokens", "load " + AppScenes.Register], _order);
    }

    [Fact]
    public void The_game_menus_log_out_asks_a_guest_first_in_the_settings_words_and_staying_keeps_the_game()
    {
        var menu = GameMenu.Build(new SceneObject("Canvas"), _w.Context, _w.Controller, _errors);
        menu.DeleteTokens = () => _order.Add("delete tokens");
        menu.SignedInAsGuest = () => true;
        menu.LoadScene = r =>
        {
            _order.Add("load " + r.SceneName);
            return Task.CompletedTask;
        };
        _w.Frames(1);
        var question = menu._guestLogoutConfirm!;

        menu._logoutButton!.Click();
        _w.Frames(1);
        Assert.True(question.IsShown);
        Assert.Empty(_order);
        Assert.Equal([GuestLogoutQuestion.Title, GuestLogoutQuestion.Text, "Stay", "Log out"],
            question.SceneObject.GetComponentsInChildren<UILabel>().Select(l => l.Text));

        question.CancelButton!.Click();
        _w.Frames(1);
        Assert.False(question.IsShown);
        Assert.Empty(_order);

        // No frame runs between this click and the confirmation, so the question has to accept an
        // answer in the same frame it opens. `_order` is still empty here because staying ran
        // neither delegate.
        menu._logoutButton.Click();
        question.ConfirmButton!.Click();
        _w.Frames(2);
        Assert.Equal(["delete tokens", "load " + AppScenes.Register], _order);
    }
}
