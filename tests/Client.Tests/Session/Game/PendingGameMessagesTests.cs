using Client.Backend.Methods;
using Client.Backend.Records;
using Client.Session.Game;

namespace Client.Tests.Session.Game;

/// <summary>A game message a dead run left on disk reaches the backend before the own game is loaded again, so the
/// block it scored is not dealt a second time.</summary>
public sealed class PendingGameMessagesTests : IDisposable
{
    private readonly SessionWorld _w = new SessionWorld().WithView();

    public PendingGameMessagesTests()
    {
        var game = SessionWorld.Json(SessionWorld.Game(height: 4));
        _w.Backend["zibbetgame.get_game"] = _ => (game, null);
        _w.Backend["zibbetgame.load_game"] = _ => (game, null);
    }

    public void Dispose() => _w.Dispose();

    private int CallIndex(string method) => _w.Calls.FindIndex(c => c.Method == method);

    private void LeftOnDisk(params string[] inputs) =>
        File.WriteAllText(GameMessagesSender.QueuePath, System.Text.Json.JsonSerializer.Serialize(inputs.Select(i => new GameMessagesSender.Request(i))));

    [Theory]
    [InlineData(null)]
    [InlineData("zibbetgame.send_game_message: stale game message (height 3, not 4); reload the game")]
    public void A_message_left_on_disk_is_sent_first_and_the_game_loaded_after_it(string? refusal)
    {
        _w.Backend["zibbetgame.send_game_message"] = _ =>
            refusal is null ? (SessionWorld.Json(new SendGameMessageResult { gameData = SessionWorld.Game(height: 4) }), null) : (null, refusal);
        LeftOnDisk("{\"height\":3}");

        _w.Run(_w.Controller.StartGame());

        // Delivered or refused as one the backend already has: either way it is gone, and the load came after.
        Assert.Equal("{\"height\":3}", _w.Calls[CallIndex("zibbetgame.send_game_message")].Data);
        Assert.True(CallIndex("zibbetgame.send_game_message") < CallIndex("zibbetgame.get_game"));
        Assert.Equal("[]", File.ReadAllText(GameMessagesSender.QueuePath));
    }

    [Fact]
    public void While_an_earlier_message_cannot_be_sent_the_game_is_not_loaded_and_the_message_stays()
    {
        GameMessagesSender.Send = _ => Task.FromResult<SendGameMessageResult?>(null);
        LeftOnDisk("{\"height\":3}");
        // The sender's pauses between tries are its own tests' business: here every try fails at once.
        var pause = FrameDelay.Milliseconds;
        FrameDelay.Milliseconds = static (_, _) => Task.CompletedTask;
        Task start;
        try
        {
            start = _w.Controller.StartGame();
            _w.RunUntil(() => start.IsCompleted, maxFrames: 600);
        }
        finally
        {
            FrameDelay.Milliseconds = pause;
        }

        var failure = Assert.Throws<InvalidOperationException>(() => start.GetAwaiter().GetResult());
        Assert.Contains("1 game message(s)", failure.Message);
        Assert.Equal(-1, CallIndex("zibbetgame.get_game"));
        Assert.Equal(["{\"height\":3}"], GameMessagesSender.Pending.Select(r => r.Input));
    }

    [Fact]
    public void A_first_start_has_nothing_to_deliver_and_reports_no_missing_file()
    {
        _w.Run(_w.Controller.StartGame());

        Assert.Equal(-1, CallIndex("zibbetgame.send_game_message"));
        Assert.Equal(0, _w.LinesContaining("Requests queue file not found"));
    }
}
