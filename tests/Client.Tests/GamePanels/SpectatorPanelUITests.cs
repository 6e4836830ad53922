/*
 * Clicks the spectator bar's real buttons and checks which UI events follow and in what order. The
 * constructor subscribes a listener per event, all writing to one shared list, so the order across
 * different events can be compared. Navigation is a static event, unlike the others, which belong
 * to this test's own context.
 */
using Client.GamePanels.Spectator;
using Client.Session.Game;
using Client.Session.Hubs;
using Client.Tests.CardTable;

namespace Client.Tests.GamePanels;

public sealed class SpectatorPanelUITests : CardTableLoopTest
{
    private readonly List<string> _heard = new();
    private readonly SpectatorPanelUI _bar;
    private readonly RecordedSounds _sounds = new();

    public SpectatorPanelUITests()
    {
        var context = PanelTestKit.Context(GameSessionController.GameMode.Spectator);
        _bar = SpectatorBarBuilder.Create(PanelTestKit.Canvas(), context);
        _bar.Sounds = _sounds;
        var ui = context.LocalUIEvents;
        ui.OnSpectatorReplayClicked += () => _heard.Add("replay");
        ui.OnSpectatorSearchClicked += () => _heard.Add("search");
        ui.OnSpectatorPreviousClicked += () => _heard.Add("previous");
        ui.OnSpectatorNextClicked += () => _heard.Add("next");
        ui.OnSpectatorExitClicked += () => _heard.Add("exit");
        UIEvents.OnSpectatorNavigateClicked += OnNavigate;
        Loop.RunFrames(1);
    }

    private void OnNavigate() => _heard.Add("navigate");

    public override void Dispose()
    {
        // A static event outlives the test, so a handler left attached would keep this instance
        // alive and go on hearing the clicks of later tests.
        UIEvents.OnSpectatorNavigateClicked -= OnNavigate;
        base.Dispose();
    }

    /// <summary>
    /// Replay raises its own event before navigate, while previous and next navigate first; search
    /// and exit do not navigate.
    /// </summary>
    [Theory]
    [InlineData("replay", "replay,navigate")]
    [InlineData("search", "search")]
    [InlineData("previous", "navigate,previous")]
    [InlineData("next", "navigate,next")]
    [InlineData("exit", "exit")]
    public void Each_button_raises_its_events_in_order(string button, string events)
    {
        var click = button switch
        {
            "replay" => _bar._replayButton,
            "search" => _bar._searchButton,
            "previous" => _bar._previousButton,
            "next" => _bar._nextButton,
            _ => _bar._exitButton,
        };
        click!.Click();

        Assert.Equal(events.Split(','), _heard);
    }

    [Fact]
    public void A_replay_press_while_replay_is_off_only_sounds_not_enough_money()
    {
        // Switching replay off must suppress both of its events, including navigate, and leave
        // only the sound.
        _bar.ChangeRefreshButtonInteract(false);
        _bar._replayButton!.Click();

        Assert.Empty(_heard);
        Assert.Equal(["not enough money"], _sounds.Played);
    }
}
