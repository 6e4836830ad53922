using LocalEngine.Core;
using Microsoft.Data.Sqlite;

namespace LocalEngine.Content;

// Account merges. What a player made (zibcoins, zibbets) is public and others may hold it, so it always
// goes to the account that remains. The player's own economy (mints, watching, gifts, reports, refusals)
// follows the kept data: the dropped account's rows are deleted and the kept ones change owner when needed.
public sealed partial class ContentModule : IAccountMergeParticipant
{
    private static readonly string[] PerUserTables =
        ["content_users", "zibbet_watches", "zibbet_user_mints", "zibbet_reports", "refused_zibcoins", "unclaimed_zibbets"];

    public void MergeAccounts(AccountMerge merge, EngineServices services, SqliteTransaction tx)
    {
        var db = services.Db;
        foreach (var table in PerUserTables)
        {
            // Table names come from the list above, never from input.
            ContentSql.Execute(db, tx, $"DELETE FROM {table} WHERE user_id = $dropped", ("$dropped", merge.DroppedDataOf));
            if (merge.DataChangesOwner)
                ContentSql.Execute(db, tx, $"UPDATE {table} SET user_id = $survivor WHERE user_id = $kept",
                    ("$survivor", merge.SurvivingUser), ("$kept", merge.KeptDataOf));
        }
        ContentSql.Execute(db, tx, "UPDATE zibcoins SET owner_id = $survivor WHERE owner_id = $retired",
            ("$survivor", merge.SurvivingUser), ("$retired", merge.RetiredUser));
        ContentSql.Execute(db, tx, "UPDATE zibbets SET owner_id = $survivor WHERE owner_id = $retired",
            ("$survivor", merge.SurvivingUser), ("$retired", merge.RetiredUser));
    }
}
