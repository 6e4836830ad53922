using Microsoft.Data.Sqlite;

namespace LocalEngine.Core;

/// <summary>
/// A module that keeps rows per user and takes part in an account merge. The accounts module calls every
/// participant inside the merge's one transaction: delete the rows of <see cref="AccountMerge.DroppedDataOf"/>,
/// then, when <see cref="AccountMerge.DataChangesOwner"/>, move the rows of <see cref="AccountMerge.KeptDataOf"/>
/// to <see cref="AccountMerge.SurvivingUser"/>. Throwing (an <see cref="EngineError"/> for a rule's refusal)
/// rolls the whole merge back. Runs under the state lock; every command must use <paramref name="tx"/>.
/// </summary>
public interface IAccountMergeParticipant
{
    void MergeAccounts(AccountMerge merge, EngineServices services, SqliteTransaction tx);
}
