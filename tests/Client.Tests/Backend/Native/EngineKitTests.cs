/*
 * Tests the request layer between the client and the engine library: matching answers to requests
 * by id, errors, freeing of answer texts, threads, start-up and the choice of binding.
 * Asynchronous tests start a request, take the recorded call from FakeEngine, answer it by id and
 * let Loop deliver the result. Synchronous ones install a handler first. Tests that replace a
 * static entry point or library binding put the former source back or unbind in a finally block.
 */
using Client.Backend.Methods;
using Client.Backend.Config;
using Client.Session.Game;
using Client.Backend.Native;

namespace Client.Tests.Backend.Native;

public sealed class EngineKitTests : BackendFixture
{
    [Fact]
    public void Answer_with_null_data_completes_its_request_with_the_text_null()
    {
        // Fixes the next request id, so the answer can be written out as plain text.
        EngineKit.RequestIdSource = () => "17";
        var task = EngineKit.AsyncRequest("m", "{}");
        FakeEngine.Answer("""{"request_id": "17", "data": null, "error": null}""");
        Assert.Equal("null", Loop.Run(task));
    }

    /// <summary>
    /// The answer has spaces inside its data; the caller gets the same JSON without them, as text
    /// and not as an object.
    /// </summary>
    [Fact]
    public void Data_comes_back_as_compact_json()
    {
        var task = EngineKit.AsyncRequest("m", "{}");
        var call = FakeEngine.TakeCall();
        FakeEngine.Answer($$"""{"request_id": "{{call.Id}}", "data": { "a" : [1, 2],  "b": "x" }, "error": null}""");
        Assert.Equal("""{"a":[1,2],"b":"x"}""", Loop.Run(task));
    }

    /// <summary>
    /// An error wins over data: the task fails with the bare error text, while the log line adds
    /// the request id.
    /// </summary>
    [Fact]
    public void Answer_with_both_data_and_error_fails_with_the_error_text()
    {
        var task = EngineKit.AsyncRequest("m", "{}");
        var call = FakeEngine.TakeCall();
        FakeEngine.Answer($$"""{"request_id": "{{call.Id}}", "data": {"x": 1}, "error": "nope"}""");
        var e = Assert.Throws<EngineException>(() => Loop.Run(task));
        Assert.Equal("nope", e.Message);
        Assert.True(Logs.Has(BackendLogLevel.Error, "RequestID: " + call.Id + "; Error: nope"));
    }

    /// <summary>
    /// Answers are matched by id and not by arrival, so B may come first without ending up in the
    /// task of A.
    /// </summary>
    [Fact]
    public void Two_requests_answered_in_reverse_order_each_get_their_own_data()
    {
        var first = EngineKit.AsyncRequest("a", "{}");
        var second = EngineKit.AsyncRequest("b", "{}");
        var a = FakeEngine.TakeCall();
        var b = FakeEngine.TakeCall();
        FakeEngine.AnswerOnOtherThread(FakeEngine.Data(b.Id, "\"B\""));
        FakeEngine.AnswerOnOtherThread(FakeEngine.Data(a.Id, "\"A\""));
        Assert.Equal("\"A\"", Loop.Run(first));
        Assert.Equal("\"B\"", Loop.Run(second));
    }

    /// <summary>
    /// A stray answer must leave the waiting request alone, yet its text still has to be freed. The
    /// real answer afterwards shows that the request was still pending.
    /// </summary>
    [Fact]
    public void Answer_for_an_unknown_id_changes_nothing_and_logs_nothing()
    {
        var task = EngineKit.AsyncRequest("m", "{}");
        var call = FakeEngine.TakeCall();
        var freedBefore = FakeEngine.Freed;
        FakeEngine.Answer(FakeEngine.Data("not-" + call.Id, "1"));
        Loop.RunPending();
        Assert.False(task.IsCompleted);
        Assert.Empty(Logs.All);
        Assert.Equal(freedBefore + 1, FakeEngine.Freed);
        FakeEngine.Answer(FakeEngine.Data(call.Id, "2"));
        Assert.Equal("2", Loop.Run(task));
    }

    /// <summary>
    /// Two pending requests with one id could not be told apart, so the second fails at once. Only
    /// one call reaches the library, and the first request can still be completed.
    /// </summary>
    [Fact]
    public void Duplicate_id_fails_the_new_request_without_calling_the_library()
    {
        EngineKit.RequestIdSource = () => "5";
        var first = EngineKit.AsyncRequest("a", "{}");
        var second = EngineKit.AsyncRequest("b", "{}");
        Assert.True(second.IsFaulted);
        Assert.Single(FakeEngine.AsyncCalls);
        FakeEngine.Answer(FakeEngine.Data("5", "\"first\""));
        Assert.Equal("\"first\"", Loop.Run(first));
    }

    /// <summary>
    /// The four cases are plain text, JSON cut off in the middle, a list instead of an object, and
    /// an object without request_id. None can be tied to a request, so each is logged and dropped.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("{\"request_id\": \"9\", \"data\": ")]
    [InlineData("[1,2]")]
    [InlineData("{\"data\": 1, \"error\": null}")]
    public void Unreadable_callback_answer_is_logged_and_dropped_and_its_text_freed(string answer)
    {
        EngineKit.RequestIdSource = () => "9";
        var task = EngineKit.AsyncRequest("m", "{}");
        var freedBefore = FakeEngine.Freed;
        FakeEngine.AnswerOnOtherThread(answer);
        Loop.RunPending();
        Assert.False(task.IsCompleted);
        Assert.Equal(freedBefore + 1, FakeEngine.Freed);
        Assert.Contains(Logs.All, l => l.Level == BackendLogLevel.Error && l.Text.StartsWith("[EngineKit] dropped", StringComparison.Ordinal));
        // The request survived the bad answer and accepts a good one with the same id.
        FakeEngine.Answer(FakeEngine.Data("9", "true"));
        Assert.Equal("true", Loop.Run(task));
    }

    /// <summary>
    /// Walks through success, unreadable text, an error and an asynchronous answer, since each
    /// leaves by another path and each has to free its text.
    /// </summary>
    [Fact]
    public void Every_answer_text_is_handed_back_with_free_string()
    {
        FakeEngine.SyncHandler = (_, _) => FakeEngine.Data(null, "1");
        EngineKit.Request("s", "{}");
        FakeEngine.SyncHandler = (_, _) => "garbage";
        Assert.Throws<BackendParseException>(() => EngineKit.Request("s", "{}"));
        FakeEngine.SyncHandler = (_, _) => FakeEngine.Error(null, "bad");
        Assert.Throws<EngineException>(() => EngineKit.Request("s", "{}"));
        var task = EngineKit.AsyncRequest("a", "{}");
        FakeEngine.Answer(FakeEngine.Data(FakeEngine.TakeCall().Id, "3"));
        Loop.Run(task);
        // Outstanding shows that nothing is still held, and the equal totals that as many texts
        // were freed as handed out.
        Assert.Equal(0, FakeEngine.Outstanding);
        Assert.Equal(FakeEngine.Allocated, FakeEngine.Freed);
    }

    [Fact]
    public void Awaiting_code_resumes_on_the_main_loop_not_on_the_library_thread()
    {
        async Task<int> Caller()
        {
            await EngineKit.AsyncRequest("m", "{}");
            // Read after the await, so this is the thread on which the continuation runs. It has
            // to be the loop's, although the answer came from another one.
            return Environment.CurrentManagedThreadId;
        }
        var task = Caller();
        var call = FakeEngine.TakeCall();
        FakeEngine.AnswerOnOtherThread(FakeEngine.Data(call.Id, "0"));
        Assert.Equal(Loop.ThreadId, Loop.Run(task));
    }

    /// <summary>
    /// A synchronous call has no request id to report, so the log line is the error text alone.
    /// </summary>
    [Fact]
    public void Synchronous_error_is_logged_bare_and_thrown_with_the_backend_text()
    {
        FakeEngine.SyncHandler = (_, _) => FakeEngine.Error(null, "rule says no");
        var e = Assert.Throws<EngineException>(() => EngineKit.Request("s", "{}"));
        Assert.Equal("rule says no", e.Message);
        Assert.Contains((BackendLogLevel.Error, "rule says no"), Logs.All);
    }

    /// <summary>
    /// The prefix "connection lost:" means a lost connection under both bindings. Other texts count
    /// as a refusal from the embedded engine, but stay Unknown with a native library.
    /// </summary>
    [Theory]
    [InlineData(EngineBindingKind.Embedded, "connection lost: x did not reach", EngineErrorKind.ConnectionLost)]
    [InlineData(EngineBindingKind.Embedded, "not enough balance", EngineErrorKind.Refusal)]
    [InlineData(EngineBindingKind.Native, "connection lost: timeout", EngineErrorKind.ConnectionLost)]
    [InlineData(EngineBindingKind.Native, "not enough balance", EngineErrorKind.Unknown)]
    public void Error_answers_are_classified_by_binding(EngineBindingKind kind, string error, EngineErrorKind expected)
    {
        Engine.Bind(FakeEngine.EntryPoints, kind);
        FakeEngine.SyncHandler = (_, _) => FakeEngine.Error(null, error);
        Assert.Equal(expected, Assert.Throws<EngineException>(() => EngineKit.Request("s", "{}")).Kind);
    }

    /// <summary>
    /// Initialized follows the last readable answer. The text "yes" and an error both throw and
    /// leave it true, while a plain false is a valid answer and clears it.
    /// </summary>
    [Fact]
    public void Init_sends_the_config_and_stores_the_answer_and_a_failure_keeps_the_old_value()
    {
        string? sent = null;
        FakeEngine.SyncHandler = (m, d) => { sent = m + " " + d; return FakeEngine.Data(null, "true"); };
        Assert.True(EngineKit.Init(EngineConfig.From("https://node", "https://game/api", "https://web/api")));
        Assert.Equal("""init {"blockchain":{"endpoints":["https://node"]},"zibbetgame":{"api_url":"https://game/api"},"backend":{"api_url":"https://web/api"}}""", sent);
        Assert.True(EngineKit.Initialized);
        FakeEngine.SyncHandler = (_, _) => FakeEngine.Data(null, "\"yes\"");
        Assert.Throws<BackendParseException>(() => EngineKit.Init(new EngineConfig()));
        FakeEngine.SyncHandler = (_, _) => FakeEngine.Error(null, "down");
        Assert.Throws<EngineException>(() => EngineKit.Init(new EngineConfig()));
        Assert.True(EngineKit.Initialized);
        FakeEngine.SyncHandler = (_, _) => FakeEngine.Data(null, "false");
        Assert.False(EngineKit.Init(new EngineConfig()));
        Assert.False(EngineKit.Initialized);
    }

    /// <summary>
    /// NumberStyles.None rejects signs and spaces, and the round trip rejects leading zeros: "007"
    /// would parse to 7 and then differ.
    /// </summary>
    [Fact]
    public void Request_ids_are_unsigned_32_bit_decimal_text()
    {
        for (var i = 0; i < 50; i++)
        {
            var id = Utf8Interop.NewRequestId();
            Assert.True(uint.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n));
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), id);
        }
    }

    [Fact]
    public void Media_kit_without_a_library_fails_clearly()
    {
        global::Client.Backend.Native.Media.Unbind();
        var embedded = global::Client.Backend.Native.Media.EmbeddedEntryPoints;
        // Unbinding alone would leave the embedded fallback, so that is removed as well.
        global::Client.Backend.Native.Media.EmbeddedEntryPoints = null;
        try
        {
            var task = MediaKit.AsyncRequest("convert", "{}");
            var e = Assert.Throws<InvalidOperationException>(() => Loop.Run(task));
            Assert.Contains("media_kit is not available", e.Message);
        }
        finally
        {
            global::Client.Backend.Native.Media.EmbeddedEntryPoints = embedded;
        }
    }

    /// <summary>
    /// Everything from after the "?" up to the closing quote becomes "***". An address without a
    /// query, and other fields, stay as they are.
    /// </summary>
    [Theory]
    [InlineData("""{"url":"https://bucket.s3/x.webp?X-Amz-Signature=abc&X-Amz-Credential=k"}""", """{"url":"https://bucket.s3/x.webp?***"}""")]
    [InlineData("""{"a":"http://127.0.0.1:47631/b/c?token=t","b":"plain"}""", """{"a":"http://127.0.0.1:47631/b/c?***","b":"plain"}""")]
    [InlineData("""{"url":"https://host/path"}""", """{"url":"https://host/path"}""")]
    public void Media_kit_request_log_masks_url_query_strings(string data, string logged)
    {
        Assert.Equal(logged, MediaKit.MaskUrlQueries(data));
    }

    [Fact]
    public void Media_kit_logs_the_masked_request_and_completes_over_its_own_library()
    {
        // Media requests are routed into FakeEngine, so the same helpers can take and answer them.
        global::Client.Backend.Native.Media.Bind(new MediaEntryPoints(FakeEngine.EntryPoints.RequestAsync, FakeEngine.EntryPoints.FreeString));
        try
        {
            var task = MediaKit.AsyncRequest("download", """{"url":"https://b/x?sig=secret"}""");
            var call = FakeEngine.TakeCall();
            FakeEngine.AnswerOnOtherThread(FakeEngine.Data(call.Id, "\"ok\""));
            Assert.Equal("\"ok\"", Loop.Run(task));
            // The log text is matched letter by letter, including the spelling "RequesID".
            Assert.True(Logs.Any("RequesID: " + call.Id + "; Method: download; Data: {\"url\":\"https://b/x?***\"}"));
            Assert.False(Logs.Any("secret"));
            Assert.True(Logs.Any("Set result of - " + call.Id + " - successfully"));
        }
        finally
        {
            global::Client.Backend.Native.Media.Unbind();
        }
    }

    /// <summary>
    /// With neither a bound nor an embedded engine, the failure arrives in the returned task and is
    /// not thrown by the call itself.
    /// </summary>
    [Fact]
    public void Without_any_engine_a_request_fails_its_task_naming_the_missing_library()
    {
        var embedded = Engine.EmbeddedEntryPoints;
        Engine.Unbind();
        Engine.EmbeddedEntryPoints = null;
        try
        {
            var task = EngineKit.AsyncRequest("m", "{}");
            Assert.True(task.IsFaulted);
            Assert.Contains("no native library \"engine\"", task.Exception!.InnerException!.Message);
        }
        finally
        {
            Engine.EmbeddedEntryPoints = embedded;
        }
    }

    [Fact]
    public void Default_binding_is_the_embedded_engine_when_no_native_library_is_present()
    {
        Engine.Unbind();
        var calls = 0;
        var embedded = Engine.EmbeddedEntryPoints;
        // Counts how often the entry points are asked for; one request and the reads of Kind and
        // LibName must lead to a single call.
        Engine.EmbeddedEntryPoints = () => { calls++; return FakeEngine.EntryPoints; };
        try
        {
            FakeEngine.SyncHandler = (_, _) => FakeEngine.Data(null, "7");
            Assert.Equal("7", EngineKit.Request("m", "{}"));
            Assert.Equal(EngineBindingKind.Embedded, Engine.Kind);
            Assert.Equal("engine", Engine.LibName);
            Assert.Equal(1, calls);
        }
        finally
        {
            Engine.EmbeddedEntryPoints = embedded;
        }
    }
}
