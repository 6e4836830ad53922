/*
 * Checks the engine's text contract on an in-memory engine: the error for each kind of bad
 * request, the exact envelope, a full disk, and asynchronous calls. Requests go through
 * EngineHarness, which parses the envelope and can insist on success or on an error. ProbeModule
 * adds the probe methods that echo, refuse or throw on demand. The asynchronous tests collect
 * answers on the worker thread and wait for a signal before they look at them.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Host;

namespace LocalEngine.Tests.Host;

public sealed class EngineHostTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets an engine and
    /// a database of its own, and filling or breaking it affects no other test.
    /// </summary>
    private readonly EngineHarness _h = new(null, new ProbeModule());

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Each row holds a method, its data and the exact error. Positions count from one: in "{oops"
    /// the first wrong byte is the o, byte 2. The long inputs are one character past their limits:
    /// 65 for a key, 1025 for a value and 129 for guest_id. A path such as "a[0].b" leads to the
    /// nested place at fault.
    /// </summary>
    public static TheoryData<string, string?, string> BadRequests => new()
    {
        { "auth.guest_id", "{oops", "auth.guest_id: data is not valid JSON (line 1, byte 2)" },
        { "auth.guest_id", "", "auth.guest_id: data is not valid JSON (line 1, byte 1)" },
        { "auth.guest_id", null, "auth.guest_id: data is missing" },
        { "auth.guest_id", "[1, 2]", "auth.guest_id: data must be a JSON object, got array" },
        { "auth.guest_id", "\"text\"", "auth.guest_id: data must be a JSON object, got string" },
        { "auth.guest_id", "null", "auth.guest_id: data must be a JSON object, got null" },
        { "no.such_method", "{}", "unknown method: no.such_method" },
        { "", "{}", "request without a method name" },
        { "auth.guest_id", "{}", "auth.guest_id: missing key \"guest_id\"" },
        { "auth.guest_id", "{\"guest_id\": null}", "auth.guest_id: \"guest_id\" must not be null" },
        { "auth.guest_id", "{\"guest_id\": 5}", "auth.guest_id: \"guest_id\" must be a string, got number" },
        { "auth.guest_id", "{\"guest_id\": \"not-a-guid\"}", "auth.guest_id: \"guest_id\" is not a GUID" },
        { "auth.set_jwt_auth", "{\"access_token\": [\"x\"]}", "auth.set_jwt_auth: \"access_token\" must be a string, got array" },
        { "auth.set_jwt_auth", "{\"access_token\": \"x\", \"refresh_token\": 1}", "auth.set_jwt_auth: \"refresh_token\" must be a string, got number" },
        { "zibbetgame.update_game_username", "{\"username\": \"Someone\"}", "zibbetgame.update_game_username: not signed in" },
        { "probe.refuse", "{}", "probe.refuse: not allowed" },
        { "probe.boom", "{}", "internal error in probe.boom: InvalidOperationException: boom" },
        { "auth.guest_id", "{\"guest_id\": \"a\", \"guest_id\": \"b\"}", "auth.guest_id: \"guest_id\" is given twice" },
        { "probe.echo", "{\"a\": [{\"b\": 1, \"b\": 2}]}", "probe.echo: \"a[0].b\" is given twice" },
        { "auth.guest_id", "{\"guest_id\": \"\\ud800\"}", "auth.guest_id: \"guest_id\" is not valid text (an unpaired surrogate)" },
        { "probe.echo", "{\"a\": {\"x\\udc00\": 1}}", "probe.echo: data holds a key that is not valid text in \"a\"" },
        { "probe.echo", "{\"" + new string('k', 65) + "\": 1}", "probe.echo: data holds a key longer than 64 characters" },
        { "probe.echo", "{\"a\": [\"\", \"" + new string('v', 1025) + "\"]}", "probe.echo: \"a[1]\" is longer than 1024 characters" },
        { "auth.guest_id", "{\"guest_id\": \"" + new string('9', 129) + "\"}", "auth.guest_id: \"guest_id\" is longer than 128 characters" },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public void Bad_request_answers_an_error_envelope_saying_what_was_wrong(string method, string? data, string expected)
    {
        var envelope = _h.Envelope(method, data);

        // An error envelope still carries all three keys in this order, with null for the unused
        // ones. A client can therefore read any key without testing whether it is there.
        Assert.Equal(["request_id", "data", "error"], envelope.Select(p => p.Key));
        Assert.Null(envelope["request_id"]);
        Assert.Null(envelope["data"]);
        Assert.Equal(expected, envelope["error"]!.GetValue<string>());
    }

    [Fact]
    public void Answer_envelope_has_the_exact_wire_form()
    {
        Assert.Equal("""{"request_id":null,"data":true,"error":null}""", _h.Engine.Request("init", """{"blockchain":{"endpoints":["https://node"]}}"""));
        // Compared as text, not as parsed JSON, so spacing and escaping count too: the space after
        // the comma is gone and é is written as itself, not as an escape.
        Assert.Equal("""{"request_id":null,"data":{"a":[1,"é"]},"error":null}""", _h.Engine.Request("probe.echo", """{"a": [1, "é"]}"""));
    }

    [Fact]
    public void Internal_error_is_logged_without_stack_trace_and_the_engine_goes_on()
    {
        var lines = new List<string>();
        // The listener is active only inside this block. The list is locked because a log line may
        // come from another thread.
        using (EngineLog.Listen(line => { lock (lines) lines.Add(line); }))
        {
            var error = _h.Error("probe.boom", "{}");
            // Frames in a .NET stack trace start with " at ", so its absence shows that no trace
            // reached the caller.
            Assert.DoesNotContain(" at ", error);
        }
        lock (lines) Assert.Contains(lines, l => l == "[EngineHost] internal error in probe.boom: InvalidOperationException: boom");
        Assert.True(_h.Call("init")!.GetValue<bool>());
    }

    [Fact]
    public void A_full_disk_is_said_in_words_and_what_was_saved_before_stays()
    {
        // This guest is saved before the space runs out and is asked for again at the end, to show
        // that the failed write took nothing with it.
        var firstGuest = Guid.NewGuid();
        var first = _h.Guest(firstGuest);
        var db = _h.Engine.Host.Services.Db;
        FillUp(db);

        // New guests fill the users' pages until one finds no room.
        string? error = null;
        // Stops at the first error. The bound of 1000 keeps the test from running forever if the
        // page limit has no effect; error then stays null and the assertion below fails.
        for (var i = 0; i < 1000 && error == null; i++)
            error = _h.Envelope("auth.guest_id", new JsonObject { ["guest_id"] = Guid.NewGuid().ToString() }.ToJsonString())["error"]?.GetValue<string>();

        Assert.Equal("auth.guest_id: the disk is full, so this was not saved; free some space and try again", error);
        using (var room = db.CreateCommand())
        {
            // Lifts the cap that FillUp set, on the same connection, which stands for freeing disk
            // space.
            room.CommandText = "PRAGMA max_page_count = 1073741823";
            room.ExecuteNonQuery();
        }
        // Room again: the guest made before the full disk is still known, and new ones are saved.
        Assert.Equal(first.Count, _h.Guest(firstGuest).Count);
        Assert.NotNull(_h.Guest(Guid.NewGuid()));
    }

    /// <summary>No page more than the database has now, and the free room inside its pages used up.</summary>
    private static void FillUp(Microsoft.Data.Sqlite.SqliteConnection db)
    {
        using var command = db.CreateCommand();
        // The table is created before the pages are counted, so the pages it needs to exist are
        // within the cap.
        command.CommandText = "CREATE TABLE filler (x BLOB)";
        command.ExecuteNonQuery();
        command.CommandText = "PRAGMA page_count";
        var pages = (long)command.ExecuteScalar()!;
        command.CommandText = "PRAGMA max_page_count = " + pages;
        command.ExecuteNonQuery();
        // Rows this small fill the gaps left in the pages. With large rows the first failure would
        // come while there was still room for small writes.
        command.CommandText = "INSERT INTO filler VALUES (randomblob(64))";
        for (var i = 0; i < 100_000; i++)
        {
            // Error code 13 is SQLite's "database or disk is full", and here it means success. Any
            // other error passes through and fails the test.
            try
            {
                command.ExecuteNonQuery();
            }
            catch (Microsoft.Data.Sqlite.SqliteException e) when (e.SqliteErrorCode == 13)
            {
                return;
            }
        }
        Assert.Fail("The database never filled up");
    }

    /// <summary>
    /// Here the C# string itself holds the lone surrogate, while the table above sends the
    /// six-character JSON escape. The error therefore names the data as a whole and not the key
    /// "guest_id".
    /// </summary>
    [Fact]
    public void An_unpaired_surrogate_in_the_data_text_itself_is_bad_input() =>
        Assert.Equal("auth.guest_id: data is not valid text (an unpaired surrogate)", _h.Error("auth.guest_id", "{\"guest_id\": \"\ud800\"}"));

    /// <summary>
    /// The JSON around the value adds 9 characters to a value that already has the full length. The
    /// value also breaks the limit for a single text, so getting the message about the whole shows
    /// which check comes first.
    /// </summary>
    [Fact]
    public void Data_beyond_the_whole_bound_is_refused_before_it_is_parsed() =>
        Assert.Equal($"probe.echo: data is longer than {InputText.MaxDataLength} characters",
            _h.Error("probe.echo", "{\"a\": \"" + new string('v', InputText.MaxDataLength) + "\"}"));

    [Fact]
    public void Long_unknown_method_name_is_echoed_bounded_and_without_control_characters()
    {
        // The name has 201 characters. "unknown method: " takes 16, so an error shorter than 110
        // leaves at most 93 for the echoed name.
        var error = _h.Error(new string('x', 200) + "\n", "{}");

        Assert.StartsWith("unknown method: xxxx", error);
        Assert.True(error.Length < 110);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Async_request_calls_back_exactly_once_on_the_engine_worker_thread_with_its_request_id()
    {
        var answers = new List<(string Text, int Thread)>();
        using var done = new CountdownEvent(3);
        // The unknown method in the middle shows that a failure also comes back through the
        // callback, with its own request id.
        foreach (var (id, method) in new[] { ("1", "init"), ("2", "no.such"), ("3", "init") })
            _h.Engine.RequestAsync(id, method, "{}", text =>
            {
                // The answer is added before the signal, so all three are in the list once the
                // wait ends.
                lock (answers) answers.Add((text, Environment.CurrentManagedThreadId));
                done.Signal();
            });

        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        lock (answers)
        {
            Assert.Equal(3, answers.Count);
            Assert.All(answers, a => Assert.Equal(_h.Engine.WorkerThreadId, a.Thread));
            // ToDictionary throws on a repeated key, so two answers with the same request id would
            // fail here.
            var byId = answers.Select(a => JsonNode.Parse(a.Text)!).ToDictionary(n => n["request_id"]!.GetValue<string>());
            Assert.Equal(["1", "2", "3"], byId.Keys.Order());
            Assert.True(byId["1"]["data"]!.GetValue<bool>());
            Assert.Equal("unknown method: no.such", byId["2"]["error"]!.GetValue<string>());
        }
        Assert.NotEqual(Environment.CurrentManagedThreadId, _h.Engine.WorkerThreadId);
    }

    [Fact]
    public void A_throwing_callback_does_not_stop_the_worker()
    {
        using var done = new ManualResetEventSlim();
        // The failing callback is queued first. The second can set the event only if the worker
        // thread outlived the exception.
        _h.Engine.RequestAsync("1", "init", "{}", _ => throw new InvalidOperationException("listener failed"));
        _h.Engine.RequestAsync("2", "init", "{}", _ => done.Set());

        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Every_method_of_the_modules_is_registered()
    {
        var names = _h.Engine.Host.MethodNames.ToHashSet();
        // Checks that the names listed here are a subset of the registered ones. Adding a method
        // does not break the test, but removing or renaming a listed one does.
        Assert.Superset(new HashSet<string>
        {
            "init", "auth.guest_id", "auth.session_id", "auth.google", "auth.apple", "auth.refresh_jwt", "auth.set_jwt_auth", "auth.logout",
            "zibbetgame.merge_accounts", "zibbetgame.update_game_username", "zibbetgame.generate_and_update_username",
            "zibbetgame.is_nickname_available", "backend.get_latest_supported_app_version", "probe.echo",
        }, names);
    }
}
