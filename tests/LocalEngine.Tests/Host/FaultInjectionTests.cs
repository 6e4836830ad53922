/*
 * Checks what each part of a JSON fault plan (fail, pass, withhold, delay, latest_version) does to
 * engine calls made by method name. A test puts the plan in the settings, makes calls through the
 * harness, and then reads the answers, the database or the injector's counters. The asynchronous
 * tests rely on one worker taking requests in order, so an event set by a later request tells when
 * the earlier ones have been dealt with. Delays follow the harness's clock, which moves only when
 * a test advances it. The two tests at the end cover settings read from environment variables, the
 * game seed among them.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;
using LocalEngine.Faults;
using LocalEngine.Host;

namespace LocalEngine.Tests.Host;

public sealed class FaultInjectionTests
{
    /// <summary>
    /// The plan is either JSON text or the path of a JSON file; both go in through the same Faults
    /// setting. AppVersion is pinned so that the version gate has a known value to report.
    /// </summary>
    private static EngineHarness WithFaults(string plan, bool developer = false) =>
        new(new EngineSettings { Faults = plan, DeveloperMode = developer, AppVersion = "1.4.0" });

    [Fact]
    public void Method_fails_N_times_as_a_lost_connection_then_succeeds_and_changes_nothing_meanwhile()
    {
        // A count of 2 is used up by the two Error calls below, so the third sign-in with the same
        // GUID reaches the real method.
        using var h = WithFaults("""{"fail": {"auth.guest_id": 2}}""");
        var guest = Guid.NewGuid();

        var first = h.Error("auth.guest_id", new JsonObject { ["guest_id"] = guest.ToString() });
        var second = h.Error("auth.guest_id", new JsonObject { ["guest_id"] = guest.ToString() });
        var pair = h.Guest(guest);

        Assert.Equal("connection lost: auth.guest_id did not reach the backend (injected fault)", first);
        Assert.Equal(first, second);
        Assert.StartsWith(FaultInjector.ConnectionLostPrefix, first);
        Assert.NotNull(pair["access_token"]);
        Assert.Equal(1L, h.Engine.Host.Services.Db.Scalar(null, "SELECT COUNT(*) FROM users"));
    }

    [Fact]
    public void Passed_calls_go_through_before_the_methods_faults_apply()
    {
        // Each method's pass count is spent before its fail count: call 1 uses the pass, call 2
        // uses the failure, and call 3 finds both at zero and succeeds.
        using var h = WithFaults("""{"pass": {"auth.guest_id": 1}, "fail": {"auth.guest_id": 1}}""");

        Assert.NotNull(h.Guest(Guid.NewGuid())["access_token"]);
        Assert.StartsWith(FaultInjector.ConnectionLostPrefix, h.Error("auth.guest_id", new JsonObject { ["guest_id"] = Guid.NewGuid().ToString() }));
        Assert.NotNull(h.Guest(Guid.NewGuid())["access_token"]);
    }

    [Fact]
    public void A_rule_refusal_never_looks_like_a_lost_connection()
    {
        // The "*" count is shared between methods, not kept per method. The init call uses up the
        // single failure, so refresh_jwt runs for real and is refused by its own rules.
        using var h = WithFaults("""{"fail": {"*": 1}}""");

        Assert.StartsWith(FaultInjector.ConnectionLostPrefix, h.Error("init", "{}"));
        Assert.DoesNotMatch("^connection lost", h.Error("auth.refresh_jwt", new JsonObject { ["refresh_token"] = "x.y.z" }));
    }

    [Fact]
    public void Withheld_async_answer_never_calls_back_while_later_requests_are_answered()
    {
        using var h = WithFaults("""{"withhold": {"init": 1}}""");
        var answered = new List<string>();
        using var done = new ManualResetEventSlim();

        // This callback sets no event because it is expected never to run. If it did run, it would
        // add a second entry and Assert.Single below would fail.
        h.Engine.RequestAsync("1", "init", "{}", a => { lock (answered) answered.Add(a); });
        h.Engine.RequestAsync("2", "init", "{}", a => { lock (answered) answered.Add(a); done.Set(); });

        // The worker answers in order, so once "2" is in, "1" has been dealt with for good.
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        lock (answered)
            Assert.Equal("2", JsonNode.Parse(Assert.Single(answered))!["request_id"]!.GetValue<string>());
        // The counter shows that the injector held the answer back on purpose, and that it did so
        // once.
        Assert.Equal(1, h.Engine.Host.Services.Faults.WithheldCount);
    }

    [Fact]
    public void Delayed_answers_come_once_the_engine_clock_has_moved_on_and_hold_up_no_later_request()
    {
        // Traced over the three init calls: "passed" spends the pass and is answered at once,
        // "lost" spends the failure and waits 500 ms, and "slow" has no failure left but still
        // waits 500 ms. A passed call therefore skips the delay too, while a failed one does not.
        using var h = WithFaults("""{"pass": {"init": 1}, "fail": {"init": 1}, "delay": {"init": 500}}""");
        var answers = new List<string>();
        using var quick = new ManualResetEventSlim();
        using var delayed = new CountdownEvent(2);
        string? lostError = null;
        // Callbacks do not run on the test's thread, so the list is locked. Keeping only the
        // request id lets the asserts compare the order of arrival directly.
        void Record(string a)
        {
            lock (answers) answers.Add(JsonNode.Parse(a)!["request_id"]!.GetValue<string>());
        }

        h.Engine.RequestAsync("passed", "init", "{}", Record);
        // The error is stored before the signal, so it is in place once the test has waited for
        // both delayed answers.
        h.Engine.RequestAsync("lost", "init", "{}", a => { Record(a); lostError = JsonNode.Parse(a)!["error"]?.GetValue<string>(); delayed.Signal(); });
        h.Engine.RequestAsync("slow", "init", "{}", a => { Record(a); delayed.Signal(); });
        h.Engine.RequestAsync("other", "backend.get_latest_supported_app_version", "{}", a => { Record(a); quick.Set(); });

        // The clock has not moved: however long the delayed pair waits, it is not due yet.
        Assert.True(quick.Wait(TimeSpan.FromSeconds(10)));
        lock (answers) Assert.Equal(["passed", "other"], answers);
        // One millisecond short of the 500 ms delay, so neither answer may be released yet.
        h.Clock.Advance(TimeSpan.FromMilliseconds(499));
        using var probe = new ManualResetEventSlim();
        // The probe gives the worker one more request to finish after the clock moved, so an
        // answer released too early has its chance to show up. It does not call Record, so the
        // expected count stays 2.
        h.Engine.RequestAsync("probe", "backend.get_latest_supported_app_version", "{}", _ => probe.Set());
        Assert.True(probe.Wait(TimeSpan.FromSeconds(10)));
        lock (answers) Assert.Equal(2, answers.Count);

        // 499 + 1 reaches exactly 500 ms, which already counts as due. Both answers fall due
        // together and must keep the order of their requests.
        h.Clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(delayed.Wait(TimeSpan.FromSeconds(10)), "the delayed answers never came");
        lock (answers) Assert.Equal(["passed", "other", "lost", "slow"], answers);
        Assert.StartsWith(FaultInjector.ConnectionLostPrefix, lostError);
        // The failed answer counts as delayed as well as the successful one.
        Assert.Equal(2, h.Engine.Host.Services.Faults.DelayedCount);
    }

    /// <summary>
    /// A synchronous caller needs its answer as the return value, so these two faults must leave it
    /// alone. The plans are extreme on purpose: -1 withholds without end, and a 60000 ms delay
    /// would not run out here, as nothing advances the clock.
    /// </summary>
    [Theory]
    [InlineData("""{"withhold": {"init": -1}}""")]
    [InlineData("""{"delay": {"init": 60000}}""")]
    public void Sync_calls_are_never_withheld_or_delayed(string plan)
    {
        using var h = WithFaults(plan);

        Assert.True(h.Call("init")!.GetValue<bool>());
    }

    [Theory]
    [InlineData(null, "1.4.0")]
    [InlineData("""{"latest_version": "99.0.0"}""", "99.0.0")]
    public void Version_gate_method_reports_the_app_version_or_the_injected_newer_one(string? plan, string expected)
    {
        // Built without WithFaults because the first case passes a null plan, for which the method
        // reports AppVersion.
        using var h = new EngineHarness(new EngineSettings { Faults = plan, AppVersion = "1.4.0" });

        var v = (JsonObject)h.Call("backend.get_latest_supported_app_version")!;

        // The comparison covers order as well as names, so adding, removing or moving a key fails
        // here.
        Assert.Equal(["android", "ios", "desktop", "androidUrl", "iosUrl", "desktopUrl"], v.Select(p => p.Key));
        Assert.Equal(expected, v["desktop"]!.GetValue<string>());
        Assert.All(new[] { "androidUrl", "iosUrl", "desktopUrl" }, k => Assert.StartsWith("https://", v[k]!.GetValue<string>()));
    }

    [Fact]
    public void Version_gate_method_can_be_withheld_and_lost_before_it_reports_the_newer_version()
    {
        const string method = "backend.get_latest_supported_app_version";
        var plan = new JsonObject
        {
            ["latest_version"] = "2.0.0", ["withhold"] = new JsonObject { [method] = 1 }, ["fail"] = new JsonObject { [method] = 1 },
        };
        // The withheld call does not spend the failure: call 1 is withheld, call 2 is lost, and
        // call 3 reaches the method and gets the injected version.
        using var h = WithFaults(plan.ToJsonString());
        var answers = new List<string>();
        using var done = new ManualResetEventSlim();

        h.Engine.RequestAsync("withheld", method, "{}", a => { lock (answers) answers.Add(a); });
        h.Engine.RequestAsync("lost", method, "{}", a => { lock (answers) answers.Add(a); });
        h.Engine.RequestAsync("answered", method, "{}", a => { lock (answers) answers.Add(a); done.Set(); });

        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        lock (answers)
        {
            var envelopes = answers.Select(a => JsonNode.Parse(a)!).ToList();
            Assert.Equal(["lost", "answered"], envelopes.Select(e => e["request_id"]!.GetValue<string>()));
            Assert.StartsWith(FaultInjector.ConnectionLostPrefix, envelopes[0]["error"]!.GetValue<string>());
            Assert.Equal("2.0.0", envelopes[1]["data"]!["desktop"]!.GetValue<string>());
        }
        Assert.Equal(1, h.Engine.Host.Services.Faults.WithheldCount);
    }

    [Fact]
    public void Fault_plan_is_read_from_a_file_path()
    {
        // The GUID in the name keeps parallel runs from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"faults-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, """{"fail": {"init": 1}}""");
        try
        {
            // Disposed at the end of the try block, so the engine is gone before the finally block
            // deletes its plan file.
            using var h = WithFaults(path);
            Assert.StartsWith(FaultInjector.ConnectionLostPrefix, h.Error("init", "{}"));
            Assert.True(h.Call("init")!.GetValue<bool>());
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Each case breaks a different rule: JSON syntax, known keys, the type of a count, an existing
    /// file, the range of a delay, and the shape of a section. Note that -1 is a valid count
    /// meaning always, while a delay must be 0 or more.
    /// </summary>
    [Theory]
    [InlineData("{not json", "fault config is not valid JSON")]
    [InlineData("""{"fial": {}}""", "unknown key in fault config: \"fial\"")]
    [InlineData("""{"fail": {"init": "twice"}}""", "\"fail\".\"init\" must be a count (-1 = always)")]
    [InlineData("/no/such/faults.json", "fault config file not found")]
    [InlineData("""{"delay": {"init": -5}}""", "\"delay\".\"init\" must be a number of milliseconds (0 or more)")]
    [InlineData("""{"delay": 100}""", "\"delay\" must be an object of method → milliseconds")]
    public void Broken_fault_config_stops_the_engine_from_starting(string plan, string message)
    {
        // The engine is constructed directly, since the refusal must come out of its constructor
        // before any call is made.
        var e = Assert.Throws<InvalidOperationException>(() => new EmbeddedEngine(new EngineSettings { Faults = plan }));

        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Developer_method_switches_faults_over_the_text_contract()
    {
        using var dev = WithFaults("", developer: true);
        using var plain = WithFaults("");

        // A count of -1 under "*" fails every ordinary call from here on.
        Assert.True(dev.Call("_debug_set_faults", new JsonObject { ["fail"] = new JsonObject { ["*"] = -1 } })!.GetValue<bool>());
        Assert.StartsWith(FaultInjector.ConnectionLostPrefix, dev.Error("init", "{}"));
        // This succeeds although "*" is still failing calls, so the switching method itself is
        // exempt; otherwise the faults could not be turned off again. Leaving out the plan clears
        // it.
        dev.Call("_debug_set_faults");
        Assert.True(dev.Call("init")!.GetValue<bool>());
        Assert.Equal("_debug_set_faults: only available in developer mode", plain.Error("_debug_set_faults", "{}"));
    }

    [Fact]
    public void Environment_gives_database_developer_mode_and_faults()
    {
        // Variables are looked up through a delegate, so a dictionary can stand in and the
        // environment of the test process is not touched.
        var env = new Dictionary<string, string?>
        {
            [EngineEnvironment.DeveloperVariable] = "1",
            [EngineEnvironment.FaultsVariable] = """{"fail": {"init": 1}}""",
        };

        var fromFolder = EngineEnvironment.Read("/data/zg", k => env.GetValueOrDefault(k));
        // The lookup reads the same dictionary, so the second Read sees this entry. An explicit
        // database value wins over the engine.db file in the given folder.
        env[EngineEnvironment.DatabaseVariable] = ":memory:";
        var fromVariable = EngineEnvironment.Read("/data/zg", k => env.GetValueOrDefault(k));

        Assert.Equal(Path.Combine("/data/zg", "engine.db"), fromFolder.DatabasePath);
        Assert.True(fromFolder.DeveloperMode);
        Assert.Equal("""{"fail": {"init": 1}}""", fromFolder.Faults);
        Assert.Equal(":memory:", fromVariable.DatabasePath);
        // A variable that is not set leaves its setting null.
        Assert.Null(fromFolder.GameSeed);
    }

    [Fact]
    public void A_game_seed_from_the_environment_repeats_the_games_of_a_fresh_engine()
    {
        var env = new Dictionary<string, string?> { [EngineEnvironment.DatabaseVariable] = ":memory:", [EngineEnvironment.GameSeedVariable] = "smoke" };
        var settings = EngineEnvironment.Read("/data/zg", k => env.GetValueOrDefault(k));

        (string First, string Second) Games(EngineSettings s)
        {
            // Each run opens a new engine and signs in a new random guest, so equal results show
            // that the games depend on the seed and not on the player.
            using var session = EngineSession.Open(s, DefaultModules.Create(s));
            session.SignInGuest(Guid.NewGuid());
            string Start()
            {
                var game = session.Call("zibbetgame.start_game", """{"zibcoin_address": "0:0004", "team": null}""")!;
                return game["address"]!.GetValue<string>() + " " + game["hand"]!.ToJsonString();
            }
            // Two games in a row, because one seed must give a repeatable sequence and not the
            // same game each time.
            return (Start(), Start());
        }

        var run = Games(settings);
        Assert.Equal("smoke", settings.GameSeed);
        // Tuples compare by value, so both games must match in address and in hand.
        Assert.Equal(run, Games(settings));
        Assert.NotEqual(run.First, run.Second);
        Assert.NotEqual(run, Games(new EngineSettings()));
    }
}
