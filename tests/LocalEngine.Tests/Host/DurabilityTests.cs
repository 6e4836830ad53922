/*
 * Checks what an engine keeps in its database file from one run to the next: accounts, tokens and
 * the schema version of each module. Each test opens an engine with Open, disposes it and opens
 * another on the same path, and the later opening is the one under test. The modules handed to
 * Open decide which migrations run, and BrokenModule supplies one that fails halfway.
 */
using System.Text.Json.Nodes;
using LocalEngine.Accounts;
using LocalEngine.Clock;
using LocalEngine.Core;
using LocalEngine.Host;

namespace LocalEngine.Tests.Host;

public sealed class DurabilityTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"zg-engine-{Guid.NewGuid():N}");
    private readonly ManualEngineClock _clock = new();

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Only an empty list is replaced by the accounts module, so a test that passes a module of its
    /// own must name AccountsModule as well.
    /// </summary>
    private EmbeddedEngine Open(params IEngineModule[] modules) =>
        new(new EngineSettings { DatabasePath = Path.Combine(_dir, "data", "engine.db") }, _clock,
            modules.Length == 0 ? [new AccountsModule()] : modules);

    private static JsonObject Data(EmbeddedEngine e, string method, JsonObject data)
    {
        var envelope = JsonNode.Parse(e.Request(method, data.ToJsonString()))!;
        Assert.Null(envelope["error"]);
        return (JsonObject)envelope["data"]!;
    }

    [Fact]
    public void Accounts_and_tokens_survive_a_restart_of_a_file_database()
    {
        var guest = new JsonObject { ["guest_id"] = Guid.NewGuid().ToString() };
        JsonObject before;
        using (var e = Open())
            before = Data(e, "auth.guest_id", guest);

        using var reopened = Open();
        var after = Data(reopened, "auth.guest_id", (JsonObject)guest.DeepClone());
        // This token was issued before the restart, so its acceptance shows that what is needed to
        // check it was read back from the file.
        var refreshed = Data(reopened, "auth.refresh_jwt", new JsonObject { ["refresh_token"] = EngineHarness.Refresh(before) });
        // The answer is not looked at here. The rename at the end proves the call worked, since it
        // answers an error when nobody is signed in.
        reopened.Request("auth.set_jwt_auth", new JsonObject { ["access_token"] = EngineHarness.Access(before) }.ToJsonString());

        // An equal "sub" means the same guest id found its old account instead of creating a
        // second one.
        Assert.Equal(EngineHarness.Claims(EngineHarness.Access(before))["sub"]!.ToJsonString(),
            EngineHarness.Claims(EngineHarness.Access(after))["sub"]!.ToJsonString());
        Assert.NotNull(refreshed["access_token"]);
        Assert.Null(JsonNode.Parse(reopened.Request("zibbetgame.update_game_username", """{"username": "Survivor"}"""))!["error"]);
    }

    [Fact]
    public void Migrations_run_once_and_record_their_version()
    {
        using (Open()) { }
        using var e = Open();

        var db = e.Host.Services.Db;
        Assert.Equal(3L, db.Scalar(null, "SELECT version FROM schema_versions WHERE module = 'accounts'"));
        // Still one row after two openings, so the second opening made no further secret.
        Assert.Equal(1L, db.Scalar(null, "SELECT COUNT(*) FROM install_secrets"));
    }

    [Fact]
    public void A_database_from_a_newer_build_is_refused()
    {
        using (var e = Open())
            e.Host.Services.Db.Execute(null, "UPDATE schema_versions SET version = 7 WHERE module = 'accounts'");

        var error = Assert.Throws<InvalidOperationException>(() => Open());

        Assert.Contains("module \"accounts\" is version 7, newer than this build's 3", error.Message);
    }

    [Fact]
    public void A_failing_migration_step_leaves_the_previous_version()
    {
        using (Open()) { }

        Assert.ThrowsAny<Exception>(() => Open(new AccountsModule(), new BrokenModule()));
        // Opened without the broken module, so nothing retries its failed step before the state is
        // inspected.
        using (var between = Open())
        {
            Assert.Equal(1L, between.Host.Services.Db.Scalar(null, "SELECT version FROM schema_versions WHERE module = 'broken'"));
            // The failing step creates broken_two before its bad SELECT. The missing table shows
            // that the whole step was rolled back, while step one stayed at version 1.
            Assert.Null(between.Host.Services.Db.Scalar(null, "SELECT name FROM sqlite_master WHERE name = 'broken_two'"));
        }
        using var e = Open(new AccountsModule(), new BrokenModule(fixedStep: true));

        Assert.Equal(2L, e.Host.Services.Db.Scalar(null, "SELECT version FROM schema_versions WHERE module = 'broken'"));
    }

    /// <summary>Two steps; the second fails unless fixed. Its first step must stay committed.</summary>
    private sealed class BrokenModule(bool fixedStep = false) : IEngineModule
    {
        public string Name => "broken";

        /// <summary>
        /// The recorded version is the number of steps applied, so the repaired module resumes at
        /// step two. Running step one again would fail, because broken_one exists.
        /// </summary>
        public IReadOnlyList<string> Migrations =>
        [
            "CREATE TABLE broken_one (x INT)",
            fixedStep ? "CREATE TABLE broken_two (x INT)" : "CREATE TABLE broken_two (x INT); SELECT * FROM no_such_table",
        ];

        public void Register(MethodTable methods)
        {
        }
    }
}
