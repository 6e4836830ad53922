/*
 * Checks how a BlockSessionContext links the static GameEvents to its view's own hubs. Setting
 * Mode attaches or detaches that relay, a game message callback copies the data from Info into the
 * view, and destroying the context ends the relay. Each test counts events on the view's side
 * after raising them on the static side.
 */
using Client.Backend.Records;
using Client.Session.Game;
using Client.Session.Hubs;

namespace Client.Tests.Session.Game;

public sealed class BlockSessionContextTests : IDisposable
{
    private readonly SessionWorld _w = new SessionWorld().WithView();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Game_mode_twice_follows_the_static_deck_event_once()
    {
        var heard = 0;
        _w.Context.LocalGameEvents.OnDeckChanged += _ => heard++;
        GameEvents.RaiseDeckChanged(new GameData());
        Assert.Equal(0, heard);
        _w.Context.Mode = GameSessionController.GameMode.Game;
        // Setting the mode again must not subscribe twice, or the single raise below would be
        // heard two times.
        _w.Context.Mode = GameSessionController.GameMode.Game;
        GameEvents.RaiseDeckChanged(new GameData());
        Assert.Equal(1, heard);
        _w.Context.Mode = GameSessionController.GameMode.Spectator;
        GameEvents.RaiseDeckChanged(new GameData());
        GameEvents.RaiseRemainingDiscardsChanged(3);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void An_unknown_mode_is_refused_before_it_is_stored()
    {
        // A valid mode is stored first, so the last check can tell a kept value from an
        // overwritten one.
        _w.Context.Mode = GameSessionController.GameMode.Spectator;
        Assert.Throws<ArgumentOutOfRangeException>(() => _w.Context.Mode = (GameSessionController.GameMode)7);
        Assert.Equal(GameSessionController.GameMode.Spectator, _w.Context.Mode);
    }

    [Fact]
    public void Setting_the_same_state_still_raises()
    {
        var raised = 0;
        _w.Context.OnStateChanged += _ => raised++;
        // Assigning the current value is no shortcut: listeners are told again, so they must cope
        // with a repeated state.
        _w.Context.State = _w.Context.State;
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_game_message_reply_becomes_the_view_data_and_a_bus_update()
    {
        var updates = 0;
        _w.Context.ScrollEvents.GameDataUpdated += () => updates++;
        _w.Context.Mode = GameSessionController.GameMode.Game;
        var data = SessionWorld.Game(height: 4);
        // The callback carries no data itself, so Info has to be filled before it is raised. The
        // view then holds the same instance, not a copy.
        _w.Info.CurrentGameData = data;
        GameEvents.RaiseSendMessageCallback();
        Assert.Same(data, _w.Context.CurrentGameData);
        Assert.Equal(1, updates);
    }

    [Fact]
    public void A_destroyed_context_hears_no_static_events()
    {
        var heard = 0;
        // Game mode turns the relay on; without it the silence checked below would prove nothing
        // about destruction.
        _w.Context.Mode = GameSessionController.GameMode.Game;
        _w.Context.LocalGameEvents.OnRemainingDiscardsChanged += _ => heard++;
        Runtime.Core.SceneObject.Destroy(_w.Context.SceneObject);
        _w.Frames(1);
        GameEvents.RaiseRemainingDiscardsChanged(2);
        Assert.Equal(0, heard);
    }
}
