/*
 * Runs a table of calls that must be refused and proves that none of them leaves a trace. Each
 * case starts a game, brings it into the state its set-up names, and fills placeholders in the
 * parameters with real ids and tokens. A text snapshot is taken before and after the call, and the
 * two must be equal. The order matters: set-up first, then Fill, then the first snapshot, so that
 * only the failing call lies between the snapshots.
 */
using System.Text;
using System.Text.Json.Nodes;
using LocalEngine.Host;
using static LocalEngine.Tests.Game.GameTestKit;

namespace LocalEngine.Tests.Integration;

/// <summary>
/// Every state-changing method, made to fail: the answer is an error envelope, and neither the database
/// (every row of every table) nor the open block (the game as "get_game" answers it, the permanent
/// multipliers) differs from before the call.
/// </summary>
public class FailedCallsTests
{
    /// <summary>Case name, set-up, method, parameters (with placeholders filled from the game), a word of the error.</summary>
    public static TheoryData<string, string, string, string, string> Failures => new()
    {
        { "start for a foreign team", "", "zibbetgame.start_game", """{"zibcoin_address": "0:0004", "team": "NOPE"}""", "team" },
        { "start without zibcoin", "", "zibbetgame.start_game", """{"zibcoin_address": ""}""", "empty" },
        { "load of another address", "", "zibbetgame.load_game", """{"address": "0:none"}""", "no game" },
        { "discard nothing", "", "zibbetgame.discard_hand", """{"cards": []}""", "empty" },
        { "discard an unknown card", "", "zibbetgame.discard_hand", """{"cards": ["$hand0", "nope"]}""", "not in the hand" },
        { "discard six", "", "zibbetgame.discard_hand", "$hand6", "too many cards" },
        { "discard without discards", "discard5", "zibbetgame.discard_hand", """{"cards": ["$hand0"]}""", "no discards" },
        { "discard after the play", "played", "zibbetgame.discard_hand", """{"cards": ["$hand7"]}""", "already played" },
        { "buy without balance", "poor", "zibbetgame.buy_zibbet", """{"zibbets": [$shop0]}""", "not enough balance" },
        { "buy without space", "full", "zibbetgame.buy_zibbet", """{"zibbets": [$shop0]}""", "no space" },
        { "buy two where one is offered", "rich", "zibbetgame.buy_zibbet", """{"zibbets": [$shop0, 999]}""", "not in the shop" },
        { "buy a negative id", "", "zibbetgame.buy_zibbet", """{"zibbets": [-1]}""", "out-of-range" },
        { "sell one owned and one not", "owned", "zibbetgame.sell_zibbet", """{"zibbets": [1, 3]}""", "not owned" },
        { "reroll without balance", "poor", "zibbetgame.reroll_shop", "{}", "not enough balance" },
        { "reorder into no permutation", "owned", "zibbetgame.update_zibbets_order", """{"zibbets": [2, 2]}""", "not a permutation" },
        { "play six", "", "zibbetgame.play_layout", "$hand6", "too many cards" },
        { "play a card twice", "", "zibbetgame.play_layout", """{"cards": ["$hand0", "$hand0"]}""", "named twice" },
        { "stale game message", "played", "zibbetgame.send_game_message", "$stale", "stale" },
        { "game message without keys", "played", "zibbetgame.send_game_message", """{"address": "$address"}""", "missing key" },
        { "debug write of eight zibbets", "", "zibbetgame._debug_set_game_data", "$debug8", "no space" },
        { "debug write of an unknown zibbet", "", "zibbetgame._debug_set_game_data", "$debug999", "unknown zibbet" },
        { "guest sign-in with no GUID", "", "auth.guest_id", """{"guest_id": "not-a-guid"}""", "GUID" },
        { "unapproved session id", "", "auth.session_id", """{"session_id": "6f1c3e0a-1111-4222-8333-444455556666"}""", "not approved" },
        { "Google code never issued", "", "auth.google", """{"code": "c", "client_id": "id", "redirect_uri": "http://127.0.0.1:1/", "code_verifier": "abcdefghijklmnopqrstuvwxyzabcdefghijklmnopq"}""", "never issued" },
        { "Apple code never issued", "", "auth.apple", """{"code": "c", "is_desktop": true}""", "never issued" },
        { "refresh with an access token", "", "auth.refresh_jwt", """{"refresh_token": "$access"}""", "does not verify" },
        { "hand-over without access token", "", "auth.set_jwt_auth", """{"refresh_token": "$refresh"}""", "missing key" },
        { "merge with oneself", "", "zibbetgame.merge_accounts", """{"new_user_auth": "$access"}""", "same account" },
        { "merge with a forged token", "", "zibbetgame.merge_accounts", """{"new_user_auth": "a.b.c"}""", "does not verify" },
        { "rename to a short name", "", "zibbetgame.update_game_username", """{"username": "ab"}""", "3 to 20" },
        { "generate from a bad word", "", "zibbetgame.generate_and_update_username", """{"adjective": "", "noun": "Fox"}""", "adjective" },
        { "lost connection", "lost", "zibbetgame.discard_hand", """{"cards": ["$hand0"]}""", "connection lost" },
        { "data that is not JSON", "", "zibbetgame.reroll_shop", "{\"x\": ", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failed_call_answers_an_error_and_leaves_database_and_open_block_as_they_were(
        string name, string setup, string method, string parameters, string reason)
    {
        // Developer mode is needed for the cases that call the debug write; without it they would
        // be refused for the mode and not for their content.
        using var driver = Driver("failures", developer: true);
        var pair = driver.SignInGuest(Guid.Parse("0d2f6a57-6c38-4b0e-9d52-1a4c0f6b2e11"));
        var data = Start(driver);
        // An empty set-up matches no case and leaves the game as just started.
        switch (setup)
        {
            case "discard5":
                // Uses up the five discards one card at a time. The hand changes with each, so
                // data must be replaced for the next id, and for $hand0 later, to name a card that
                // is still held.
                for (int i = 0; i < 5; i++) data = driver.Call("zibbetgame.discard_hand", Ids("cards", HandIds(data).Take(1)))!;
                break;
            // The answer is not kept, so data still describes the game before the play. The $stale
            // message and $hand7 are built from that older state.
            case "played": driver.Call("zibbetgame.play_layout", Ids("cards", HandIds(data).Take(2))); break;
            // The "poor", "rich" and "full" set-ups each leave one obstacle only. "full" owns
            // seven zibbets and has 1000 to spend, so the purchase fails for lack of space and not
            // of money.
            case "poor": data = Debug(driver, data, 0, 0, [], ""); break;
            case "rich": data = Debug(driver, data, 1000, 0, [], ""); break;
            case "full": data = Debug(driver, data, 1000, 0, [1, 2, 3, 4, 5, 6, 8], ""); break;
            case "owned": data = Debug(driver, data, 10, 0, [1, 2], ""); break;
            // Armed for the tested method alone and after the game has started, so neither the
            // set-up nor the snapshots use up the single failure.
            case "lost": driver.Services.Faults.FailNext(method, 1); break;
        }
        parameters = Fill(parameters, data, pair);

        var before = Snapshot(driver);
        // Uses the raw envelope, since the error itself is what is being tested.
        var envelope = JsonNode.Parse(driver.Envelope(method, parameters))!;
        var after = Snapshot(driver);

        Assert.Null(envelope["data"]);
        // The substitute text makes a call that wrongly succeeded readable in the test output.
        Assert.Contains(reason, envelope["error"]?.GetValue<string>() ?? "(no error)");
        Assert.Equal(before, after);
        // The name is only a label for the case in test results; this line gives the parameter a
        // use.
        Assert.NotNull(name);
    }

    /// <summary>
    /// Turns a case's template into the text that is sent. Templates that are one whole placeholder
    /// are replaced by a built object; in all others the placeholders are replaced inside the text.
    /// </summary>
    private static string Fill(string parameters, JsonNode data, JsonObject pair)
    {
        var hand = HandIds(data);
        var message = Message(data, hand.Take(2).ToList());
        message["height"] = data["height"]!.GetValue<long>() + 1;
        // Writes each owned id as a pair [id, 0]. Eight ids exceed the seven that fit, and 999 is
        // an id the engine does not know.
        JsonNode DebugWrite(params uint[] owned) => new JsonObject
        {
            ["balance"] = 5, ["address"] = data["address"]!.DeepClone(), ["height"] = 1,
            ["zibbets_owned"] = new JsonArray([.. owned.Select(id => (JsonNode)new JsonArray(id, 0))]),
            ["zibbets_permanent"] = new JsonArray(), ["hand"] = new JsonArray(),
        };
        // In the last arm every replacement value is worked out even if its placeholder is absent,
        // so each such case needs a hand of at least eight cards, a shop offer and both tokens.
        // Card ids land inside quotes already in the template, while $shop0 is inserted as JSON
        // without quotes, so that template is valid JSON only once filled.
        return parameters switch
        {
            "$hand6" => Ids("cards", hand.Take(6)).ToJsonString(),
            "$stale" => message.ToJsonString(),
            "$debug8" => DebugWrite(1, 2, 3, 4, 5, 6, 8, 10).ToJsonString(),
            "$debug999" => DebugWrite(1, 999).ToJsonString(),
            _ => parameters
                .Replace("$hand0", hand[0]).Replace("$hand7", hand[7])
                .Replace("$shop0", data["shop"]![0]!["proto_id"]!.ToJsonString())
                .Replace("$address", data["address"]!.GetValue<string>())
                .Replace("$access", pair["access_token"]!.GetValue<string>())
                .Replace("$refresh", pair["refresh_token"]!.GetValue<string>()),
        };
    }

    /// <summary>Every row of every table, the open block and the permanent multipliers, as one text.</summary>
    private static string Snapshot(EngineSession driver)
    {
        var text = new StringBuilder();
        var db = driver.Services.Db;
        var tables = new List<string>();
        // The names are collected first, so this reader is closed before the tables are queried.
        using (var list = db.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name";
            using var r = list.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        foreach (var table in tables)
        {
            text.Append("# ").AppendLine(table);
            using var rows = db.CreateCommand();
            // Names come from the schema itself, never from input.
            rows.CommandText = $"SELECT * FROM \"{table.Replace("\"", "\"\"")}\" ORDER BY rowid";
            // Ordering by rowid makes the text repeatable. It also means that a table declared
            // WITHOUT ROWID would make this query fail.
            using var r = rows.ExecuteReader();
            while (r.Read())
            {
                // Blobs are written as hex because ToString on a byte array gives only the type
                // name, which would hide a change in the bytes.
                for (int i = 0; i < r.FieldCount; i++)
                    text.Append(r.GetValue(i) switch { byte[] b => Convert.ToHexString(b), var v => v?.ToString() }).Append('|');
                text.AppendLine();
            }
        }
        // The open game is asked for through the engine as well, since a failed call could alter
        // what the engine holds without touching a row. Both calls come after the tables have been
        // read.
        text.AppendLine(driver.CallText("zibbetgame.get_game", """{"address": null}"""));
        text.AppendLine(driver.CallText("zibbetgame.get_permanent_combos"));
        return text.ToString();
    }
}
