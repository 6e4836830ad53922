/*
 * Gives host tests a module with predictable behaviour. Its methods read or write one row per user
 * in probe_games, and a merge moves or deletes those rows inside the caller's transaction. Tests
 * steer it through FailMerges and read Merges to see what the host passed in.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Tests.Host;

/// <summary>
/// A small module standing in for the game: one "label" row per user, moved by merges and answered as
/// the user's game record; plus methods that fail in the ways the host must contain.
/// </summary>
public sealed class ProbeModule : IEngineModule, IAccountMergeParticipant, IUserGameData
{
    public string Name => "probe";

    /// <summary>
    /// Filled before FailMerges is looked at, so refused merges are listed too.
    /// </summary>
    public List<AccountMerge> Merges { get; } = [];

    public bool FailMerges { get; set; }

    public IReadOnlyList<string> Migrations =>
    [
        "CREATE TABLE probe_games (user_id INTEGER PRIMARY KEY REFERENCES users (id), label TEXT NOT NULL)",
    ];

    public void Register(MethodTable methods)
    {
        // A plain exception, unlike the EngineError a rule refusal raises, so both kinds of
        // failure can be tried.
        methods.Add("probe.boom", _ => throw new InvalidOperationException("boom"));
        methods.Add("probe.refuse", call => throw call.Error("not allowed"));
        methods.Add("probe.echo", call => call.Params.DeepClone());
        methods.Add("probe.whoami", call => call.Services.Users.PublicIdOf(call.RequireUser()));
        methods.Add("probe.start", call =>
        {
            var user = call.RequireUser();
            var label = call.RequireString("label");
            // The upsert lets a user start again: the second label replaces the first where a
            // plain insert would break the primary key. The answer is read back after the
            // transaction.
            call.Services.InTransaction(tx => call.Db.Execute(tx,
                "INSERT INTO probe_games (user_id, label) VALUES ($u, $l) ON CONFLICT(user_id) DO UPDATE SET label = excluded.label",
                ("$u", user), ("$l", label)));
            return GameDataOf(call);
        });
        methods.Add("probe.game", GameDataOf);
    }

    /// <summary>
    /// Answers null when the user has no row.
    /// </summary>
    public JsonNode? GameDataOf(MethodCall call)
    {
        var user = call.RequireUser();
        return call.Db.Scalar(null, "SELECT label FROM probe_games WHERE user_id = $u", ("$u", user)) is string label
            ? new JsonObject { ["label"] = label, ["username"] = call.Services.Users.UsernameOf(user) }
            : null;
    }

    public void MergeAccounts(AccountMerge merge, EngineServices services, SqliteTransaction tx)
    {
        Merges.Add(merge);
        // The dropped row must go first. user_id is the primary key, so if the surviving user owns
        // the dropped row, moving the kept row to that user would collide with it.
        services.Db.Execute(tx, "DELETE FROM probe_games WHERE user_id = $u", ("$u", merge.DroppedDataOf));
        if (merge.DataChangesOwner)
            services.Db.Execute(tx, "UPDATE probe_games SET user_id = $to WHERE user_id = $from",
                ("$to", merge.SurvivingUser), ("$from", merge.KeptDataOf));
        // Thrown after the writes, so that the caller has real changes to roll back.
        if (FailMerges) throw new EngineError("probe refuses the merge");
    }
}
