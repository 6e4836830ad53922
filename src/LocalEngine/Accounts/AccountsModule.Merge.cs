using System.Text.Json.Nodes;
using LocalEngine.Core;

namespace LocalEngine.Accounts;

public sealed partial class AccountsModule
{
    /// <summary>
    /// Merges the account named by "new_user_auth" with the signed-in one. The signed-in (primary)
    /// account's data is kept and the other's is dropped; the identity that remains is the non-guest
    /// account (the primary one when both or neither are guests), the other account is deleted. Modules
    /// move their rows through <see cref="IAccountMergeParticipant"/> in the same transaction. A chosen
    /// user name travels with the kept data when the remaining identity has only a made-up one.
    /// Answers {"guest_user_id": the remaining account's guest id when it is a guest, else a fresh id not
    /// bound to any account; "update_username": true when the remaining identity's name is made up}.
    /// </summary>
    private JsonNode? MergeAccounts(MethodCall call)
    {
        var primaryId = call.RequireUser();
        var token = call.RequireString("new_user_auth");
        if (Tokens.Read(token, "access") is not { } claims) throw call.Error("new_user_auth does not verify");
        if (Tokens.IsExpired(claims)) throw call.Error("new_user_auth has expired");

        var result = call.Services.InTransaction(tx =>
        {
            var primary = UserStore.ById(call.Db, tx, primaryId) ?? throw call.Error("the signed-in account no longer exists");
            var other = UserStore.ByPublicId(call.Db, tx, claims.Sub) ?? throw call.Error("new_user_auth names an account that no longer exists");
            if (other.Id == primary.Id) throw call.Error("both tokens name the same account");

            var primaryGuest = primary.Provider == AuthProvider.Guest;
            var otherGuest = other.Provider == AuthProvider.Guest;
            var (survivor, retired) = primaryGuest && !otherGuest ? (other, primary) : (primary, other);
            var merge = new AccountMerge(KeptDataOf: primary.Id, DroppedDataOf: other.Id, SurvivingUser: survivor.Id, RetiredUser: retired.Id);

            foreach (var participant in _mergeParticipants)
                participant.MergeAccounts(merge, call.Services, tx);

            UserStore.Delete(call.Db, tx, retired.Id);
            var name = survivor.Username;
            var chosen = survivor.UsernameChosen;
            if (merge.DataChangesOwner && retired.UsernameChosen && !survivor.UsernameChosen)
            {
                (name, chosen) = (retired.Username, true);
                UserStore.Rename(call.Db, tx, survivor.Id, name, chosen);
            }
            var guestId = survivor.Provider == AuthProvider.Guest && survivor.GuestId is not null ? survivor.GuestId : Guid.NewGuid().ToString("D");
            EngineLog.Write($"[AccountsModule] accounts merged: kept the data of the {(merge.DataChangesOwner ? "retired" : "remaining")} account, " +
                            $"remaining identity {survivor.Provider}");
            return new JsonObject { ["guest_user_id"] = guestId, ["update_username"] = !chosen };
        });
        ForgetIdentity();
        return result;
    }
}
