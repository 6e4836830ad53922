using System.Text.Json.Nodes;
using LocalEngine.Core;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Game;

/// <summary>The game's side of the account methods: answering the game after a rename, and moving games in a merge.</summary>
public sealed partial class GameModule : IUserGameData, IAccountMergeParticipant
{
    public JsonNode? GameDataOf(MethodCall call)
    {
        if (call.UserId is not long user) return null;
        var open = OpenOrNull(call, user);
        if (open is null) return null;
        // The name may just have changed: the answer must carry the new one.
        open.Username = new GameStore(call.Db).UserName(user);
        return DataNode(open);
    }

    public void MergeAccounts(AccountMerge merge, EngineServices services, SqliteTransaction tx)
    {
        foreach (var sql in new[]
                 {
                     "DELETE FROM game_block_messages WHERE user_id = $dropped",
                     "DELETE FROM games WHERE user_id = $dropped",
                 })
            services.Db.Execute(tx, sql, ("$dropped", merge.DroppedDataOf));
        _open.Remove(merge.DroppedDataOf);
        if (!merge.DataChangesOwner) return;
        services.Db.Execute(tx, "UPDATE games SET user_id = $to WHERE user_id = $from",
            ("$to", merge.SurvivingUser), ("$from", merge.KeptDataOf));
        services.Db.Execute(tx, "UPDATE game_block_messages SET user_id = $to WHERE user_id = $from",
            ("$to", merge.SurvivingUser), ("$from", merge.KeptDataOf));
        if (_open.Remove(merge.KeptDataOf, out var open)) _open[merge.SurvivingUser] = open;
    }
}
