/*
 * Tests the menu bar against a small markup document, with scene loading, the active scene name
 * and the overlay replaced by delegates, so no real scene is opened. A test builds its bar through
 * Bar, presses buttons by sending click events, steps the loop and then reads _loaded, the log or
 * the error panel. The loop moves only when a test runs frames, so results are read after enough
 * of them. The two failure tests swap the delegates on the finished bar, which works because the
 * bar calls them at the time of the press.
 */
using Client.Accounts.Menu;
using Client.Presentation.Widgets;
using Client.Session.Scenes;
using Runtime.Core;
using Runtime.Tasks;
using Runtime.UIDocuments;
using Button = Runtime.UIDocuments.Button;

namespace Client.Tests.Accounts.Menu;

public sealed class AppMenuControllerTests : IDisposable
{
    private readonly AccountsWorld _world = new();
    private readonly List<string> _loaded = [];

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The document holds just the named buttons, so a test can leave one out. Button names and
    /// scene names differ: pressing "mine" records "Home", because the recorded name comes from the
    /// reference set here.
    /// </summary>
    private (AppMenuController Bar, VisualElement Root) Bar(string activeScene, params string[] buttons)
    {
        var markup = "<Document><VisualElement name=\"Container\">"
            + string.Concat(buttons.Select(b => $"<Button name=\"{b}\" text=\"{b}\"/>")) + "</VisualElement></Document>";
        var obj = new SceneObject("Menu");
        var document = obj.AddComponent<UIDocument>(d => d.Document = MarkupDocument.Parse(markup));
        var bar = obj.AddComponent<AppMenuController>(m =>
        {
            m.ui = document;
            m.boostsReference = new SceneReference("Boosts");
            m.mineReference = new SceneReference("Home");
            m.zibbetsReference = new SceneReference("Zibbets");
            m.walletReference = new SceneReference("Wallet");
            // Decides which button counts as open. With "Wallet" the wallet button gets the active
            // class, since walletReference names that scene.
            m.ActiveSceneName = () => activeScene;
            m.Overlay = () => null;
            m.LoadScene = s => { _loaded.Add(s.SceneName); return Task.CompletedTask; };
        });
        // Gives the new component frames to start and wire its buttons before a test queries or
        // presses them.
        _world.Loop.RunFrames(2);
        return (bar, document.RootVisualElement);
    }

    private void Press(VisualElement root, string name) =>
        root.Q<Button>(name)!.SendEvent(new ClickEvent());

    [Fact]
    public void The_open_scene_button_is_marked_active_and_does_nothing_while_the_others_navigate()
    {
        var (_, root) = Bar("Wallet", "boosts", "mine", "zibbets", "wallet");
        Assert.True(root.Q<Button>("wallet")!.ClassListContains(AppMenuController.ActiveClass));
        Press(root, "wallet");
        Press(root, "boosts");
        Press(root, "mine");
        Press(root, "zibbets");
        _world.Loop.RunFrames(2);
        // Wallet was pressed first yet is missing, which shows that the active button does not
        // navigate.
        Assert.Equal(["Boosts", "Home", "Zibbets"], _loaded);
        Assert.True(_world.Logs.Contains("Ended hide"));
    }

    [Fact]
    public void A_document_without_a_mine_button_wires_the_other_three()
    {
        // Home is the active scene here but its button is absent, so none of the three present is
        // the open one and each must navigate.
        var (_, root) = Bar("Home", "boosts", "zibbets", "wallet");
        Press(root, "boosts");
        Press(root, "zibbets");
        Press(root, "wallet");
        _world.Loop.RunFrames(2);
        Assert.Equal(["Boosts", "Zibbets", "Wallet"], _loaded);
    }

    [Fact]
    public void A_failed_load_fades_the_overlay_out_and_shows_the_failure_whose_retry_navigates_again()
    {
        var overlayObject = new SceneObject("Overlay");
        var overlayDocument = overlayObject.AddComponent<UIDocument>(d =>
            d.Document = MarkupDocument.Parse("<Document><VisualElement name=\"overlay\"/></Document>"));
        var overlay = overlayObject.AddComponent<OverlayController>(o => o.overlay = overlayDocument);
        var errors = ErrorRetryPanel.Create(new SceneObject("Canvas"));
        var (bar, root) = Bar("Home", "boosts", "wallet");
        bar.Overlay = () => overlay;
        bar.ErrorPanel = errors;
        // The load delegate reads this variable at each call, so clearing it later lets the retry
        // succeed with the same delegate.
        var fails = true;
        bar.LoadScene = s =>
        {
            _loaded.Add(s.SceneName);
            // The failure comes back as a faulted task, so it reaches the bar when the load is
            // awaited and not when it is called.
            return fails ? Task.FromException(new InvalidOperationException("[SceneManager] Building scene 'Wallet' failed")) : Task.CompletedTask;
        };

        // On the loop, as a real click is: the overlay's waits resume there.
        _world.Loop.SynchronizationContext.Post(_ => Press(root, "wallet"), null);
        Assert.True(_world.Loop.RunUntil(() => errors.IsShown));
        // The wait above ends as soon as the panel is shown; these frames leave time for the
        // overlay to fade before its class is read.
        _world.Loop.RunFrames(10);

        Assert.False(overlay.overlayVisualEl!.ClassListContains("fade-in"));
        Assert.Equal("The Wallet screen could not be opened: [SceneManager] Building scene 'Wallet' failed", errors.Message);

        fails = false;
        _world.Loop.SynchronizationContext.Post(_ => errors.OnRetryClicked(), null);
        Assert.True(_world.Loop.RunUntil(() => _world.Logs.Contains("Ended hide")));
        // One entry is the failed press and the other the retry, which must ask for the same
        // scene.
        Assert.Equal(["Wallet", "Wallet"], _loaded);
        Assert.False(errors.IsShown);
    }

    [Fact]
    public void A_failure_after_the_bars_scene_was_unloaded_is_shown_over_the_active_scene()
    {
        var (bar, root) = Bar("Home", "boosts", "wallet");
        bar.ErrorPanel = ErrorRetryPanel.Create(new SceneObject("Canvas"));
        // Kept in a variable because bar.ErrorPanel is expected to refer to a different panel
        // after the failure.
        var panelOfTheBar = bar.ErrorPanel;
        bar.LoadScene = async _ =>
        {
            // The single-mode load unloads the bar's scene before it builds the next one.
            SceneObject.Destroy(panelOfTheBar.SceneObject.Parent);
            // The frame in between lets the destruction take effect, so the bar meets a dead panel
            // when the exception arrives.
            await FrameTask.NextFrame();
            throw new InvalidOperationException("[SceneManager] Building scene 'Wallet' failed");
        };

        _world.Loop.SynchronizationContext.Post(_ => Press(root, "wallet"), null);
        _world.Loop.RunFrames(4);

        Assert.False(panelOfTheBar.IsAlive);
        // A live, shown panel here while the first one is dead means the bar replaced it instead
        // of writing to the destroyed one.
        Assert.True(bar.ErrorPanel is { IsAlive: true, IsShown: true });
        Assert.Contains("could not be opened", bar.ErrorPanel!.Message, StringComparison.Ordinal);
    }
}
