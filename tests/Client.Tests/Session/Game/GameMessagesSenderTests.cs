/*
 * Drives the static GameMessagesSender through a fake Send delegate whose replies the tests settle
 * by hand, then checks the order of sends, the pending list and the queue file. A test queues
 * messages or loads a prepared file, steps frames so that the sender runs, and sets a result, null
 * or an exception on a reply to let it move on. Calling StartSender again within a test imitates a
 * restart of the app: the sender's memory goes while the files in the folder stay. The list of
 * recorded sends is kept across that, so its indexes count on from before the restart.
 */
using System.Text.Json;
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.Session.Game;
using Client.Backend.Native;

namespace Client.Tests.Session.Game;

public sealed class GameMessagesSenderTests : IDisposable
{
    private readonly SessionWorld _w = new();
    /// <summary>
    /// One entry per call of Send, in call order. The reply's task stays open until a test
    /// completes it, so a message is in flight for exactly as long as the test wants.
    /// </summary>
    private readonly List<(string Input, TaskCompletionSource<SendGameMessageResult?> Reply)> _sent = new();

    public GameMessagesSenderTests() => StartSender();

    /// <summary>A fresh sender over the test folder whose sends are recorded in <see cref="_sent"/> and wait for a reply.</summary>
    private void StartSender()
    {
        // The reset runs before the two assignments, so they hold whatever it does to the sender's
        // statics.
        Runtime.Core.StaticResets.ResetAll();
        GameMessagesSender.Folder = _w.Folder;
        GameMessagesSender.Send = input =>
        {
            var reply = new TaskCompletionSource<SendGameMessageResult?>();
            _sent.Add((input, reply));
            return reply.Task;
        };
    }

    public void Dispose()
    {
        // The sender is static and outlives this instance; without the reset its state would reach
        // the next test.
        Runtime.Core.StaticResets.ResetAll();
        _w.Dispose();
    }

    /// <summary>
    /// Reads the file itself and not the sender's list, so the asserts cover what a restarted app
    /// would find. It throws when the file does not exist.
    /// </summary>
    private string[] FileInputs() =>
        JsonSerializer.Deserialize<List<GameMessagesSender.Request>>(File.ReadAllText(GameMessagesSender.QueuePath))!.Select(r => r.Input).ToArray();

    [Fact]
    public void A_second_message_waits_for_the_first_and_the_file_holds_both_meanwhile()
    {
        GameMessagesSender.SendMessage("m1");
        GameMessagesSender.SendMessage("m2");
        _w.Frames(1);
        Assert.Single(_sent);
        Assert.Equal(["m1", "m2"], FileInputs());
        _sent[0].Reply.SetResult(new SendGameMessageResult());
        _w.RunUntil(() => _sent.Count == 2);
        Assert.Equal("m2", _sent[1].Input);
        _sent[1].Reply.SetResult(new SendGameMessageResult());
        _w.RunUntil(() => !GameMessagesSender.IsSending);
        Assert.Empty(FileInputs());
    }

    [Fact]
    public void A_send_without_a_result_keeps_the_head_and_tries_again_after_a_pause()
    {
        GameMessagesSender.SendMessage("m1");
        _w.Frames(1);
        // A null result, unlike an exception, completes the task normally; the sender still counts
        // it as a failure.
        _sent[0].Reply.SetResult(null);
        _w.Frames(5);
        Assert.Equal(["m1"], FileInputs());
        Assert.True(_w.Logs.Contains("m1 - fail"));
        Assert.Single(_sent);
        // Converts the pause from milliseconds to frames at 60 a second and adds 60 frames of
        // slack: a delay of 2000 ms would give 120 + 60 = 180.
        _w.RunUntil(() => _sent.Count == 2, maxFrames: GameMessagesSender.RetryDelayMs * 60 / 1000 + 60);
        Assert.Equal("m1", _sent[1].Input);
    }

    [Fact]
    public void Loading_sends_the_file_in_order_and_leaves_an_empty_array()
    {
        File.WriteAllText(GameMessagesSender.QueuePath, "[{\"Input\":\"a\"},{\"Input\":\"b\"},{\"Input\":\"c\"}]");
        GameMessagesSender.LoadRequestsQueue();
        for (var i = 0; i < 3; i++)
        {
            // The next send appears only after the previous reply is set, so each round waits for
            // one more entry before answering it.
            _w.RunUntil(() => _sent.Count == i + 1);
            _sent[i].Reply.SetResult(new SendGameMessageResult());
        }
        _w.RunUntil(() => !GameMessagesSender.IsSending);
        Assert.Equal(["a", "b", "c"], _sent.Select(s => s.Input));
        Assert.Equal("[]", File.ReadAllText(GameMessagesSender.QueuePath));
    }

    [Fact]
    public void A_corrupt_file_is_logged_and_the_backup_is_used()
    {
        GameMessagesSender.SendMessage("kept");
        _w.Frames(1);
        // The restart drops the message from memory and the next line ruins the main file, so
        // "kept" can come back only from the backup.
        StartSender();
        File.WriteAllText(GameMessagesSender.QueuePath, "{broken");
        GameMessagesSender.LoadRequestsQueue();
        Assert.True(_w.Logs.Contains(Runtime.Logging.LogLevel.Error, "is unreadable"));
        // Two, because the send from before the restart is still the first entry.
        _w.RunUntil(() => _sent.Count == 2);
        Assert.Equal("kept", _sent[1].Input);
    }

    [Fact]
    public void A_missing_file_is_reported()
    {
        GameMessagesSender.LoadRequestsQueue();
        Assert.True(_w.Logs.Contains(Runtime.Logging.LogLevel.Error, "Requests queue file not found at: " + GameMessagesSender.QueuePath));
    }

    [Fact]
    public void Loading_while_a_send_runs_keeps_the_messages_queued_meanwhile()
    {
        GameMessagesSender.SendMessage("m1");
        GameMessagesSender.SendMessage("m2");
        _w.Frames(1);
        GameMessagesSender.LoadRequestsQueue(); // the file holds only m1 yet
        // The load neither drops m2 nor adds m1 a second time, though m1 is both in flight and in
        // the file.
        Assert.Equal(["m1", "m2"], GameMessagesSender.Pending.Select(r => r.Input).ToArray());
        _sent[0].Reply.SetResult(new SendGameMessageResult());
        _w.RunUntil(() => _sent.Count == 2);
        Assert.Equal("m2", _sent[1].Input);
    }

    [Fact]
    public void Messages_queued_behind_one_in_flight_survive_the_app_dying()
    {
        GameMessagesSender.SendMessage("m1");
        GameMessagesSender.SendMessage("m2");
        GameMessagesSender.SendMessage("m3");
        _w.Frames(1);
        StartSender(); // the app died with m1 in flight: nothing but the file remains
        GameMessagesSender.LoadRequestsQueue();
        // m1 is back at the head because a message stays in the file until its reply arrives; a
        // restart may therefore send one again that had already gone out.
        Assert.Equal(["m1", "m2", "m3"], GameMessagesSender.Pending.Select(r => r.Input).ToArray());
        Assert.Equal("m1", _sent[^1].Input);
    }

    [Fact]
    public void A_refused_message_is_dropped_with_an_error_and_the_next_one_is_sent()
    {
        GameMessagesSender.SendMessage("bad");
        GameMessagesSender.SendMessage("good");
        _w.Frames(1);
        // A refusal is final for this message: the head is dropped and the queue moves on, where a
        // null result or a lost connection keeps it for another try.
        _sent[0].Reply.SetException(new EngineException("height mismatch", EngineErrorKind.Refusal));
        _w.RunUntil(() => _sent.Count == 2);
        Assert.Equal("good", _sent[1].Input);
        Assert.True(_w.Logs.Contains(Runtime.Logging.LogLevel.Error, "The backend refused a queued game message; it is dropped: height mismatch"));
        Assert.Equal(["good"], FileInputs());
    }

    [Fact]
    public void A_lost_connection_keeps_the_message_at_the_head()
    {
        GameMessagesSender.SendMessage("m1");
        _w.Frames(1);
        _sent[0].Reply.SetException(new EngineException("connection lost: x", EngineErrorKind.ConnectionLost));
        _w.Frames(5);
        Assert.Equal(["m1"], FileInputs());
        Assert.True(_w.Logs.Contains("m1 - fail"));
    }

    [Fact]
    public void The_backup_never_holds_a_message_the_backend_confirmed()
    {
        GameMessagesSender.SendMessage("m1");
        GameMessagesSender.SendMessage("m2");
        _w.Frames(1);
        _sent[0].Reply.SetResult(new SendGameMessageResult());
        _w.RunUntil(() => _sent.Count == 2);
        StartSender(); // died with m2 in flight, and the main file was damaged
        // Forces the load onto the backup. Were the backup one write behind the main file, it
        // would still list m1, and the confirmed message would be sent twice.
        File.WriteAllText(GameMessagesSender.QueuePath, "{broken");
        GameMessagesSender.LoadRequestsQueue();
        Assert.Equal(["m2"], GameMessagesSender.Pending.Select(r => r.Input).ToArray());
    }
}
