/*
 * Sets, generates and checks user names for callers of the game methods. Both renaming methods
 * test the name's form, then who holds it, and only then write it as chosen in a transaction and
 * answer the caller's game record. The availability check applies the same two tests but writes
 * nothing.
 */
using System.Text.Json.Nodes;
using LocalEngine.Core;

namespace LocalEngine.Accounts;

public sealed partial class AccountsModule
{
    /// <summary>
    /// Upper bound on the names tried for one word pair; the attempt numbers passed on run from 0
    /// to 59.
    /// </summary>
    private const int GenerateAttempts = 60;

    private JsonNode? UpdateGameUsername(MethodCall call)
    {
        var userId = call.RequireUser();
        var name = call.RequireString("username");
        if (Usernames.Problem(name) is { } problem) throw call.Error(problem);
        // A name already held by the caller passes, so submitting it again succeeds and marks it
        // as chosen.
        if (UserStore.HolderOf(call.Db, null, name) is { } holder && holder != userId) throw call.Error("username is already taken");
        call.Services.InTransaction(tx => UserStore.Rename(call.Db, tx, userId, name, chosen: true));
        return GameDataOf(call);
    }

    private JsonNode? GenerateAndUpdateUsername(MethodCall call)
    {
        var userId = call.RequireUser();
        var adjective = call.RequireString("adjective");
        var noun = call.RequireString("noun");
        if (Usernames.WordProblem("adjective", adjective) is { } p1) throw call.Error(p1);
        if (Usernames.WordProblem("noun", noun) is { } p2) throw call.Error(p2);
        for (var attempt = 0; attempt < GenerateAttempts; attempt++)
        {
            var name = Usernames.FromWords(adjective, noun, attempt);
            // An unusable or taken candidate only moves on to the next attempt number; the caller
            // sees an error once all are used up.
            if (Usernames.Problem(name) is not null) continue;
            if (UserStore.HolderOf(call.Db, null, name) is { } holder && holder != userId) continue;
            call.Services.InTransaction(tx => UserStore.Rename(call.Db, tx, userId, name, chosen: true));
            return GameDataOf(call);
        }
        throw call.Error("no free username for that adjective and noun");
    }

    private JsonNode? IsNicknameAvailable(MethodCall call)
    {
        var name = call.RequireString("username");
        if (Usernames.Problem(name) is { } problem) throw call.Error(problem);
        var holder = UserStore.HolderOf(call.Db, null, name);
        // The caller's own name counts as available, matching the rename check.
        return JsonValue.Create(holder is null || holder == call.UserId);
    }

    /// <summary>The user's game record from the module that owns games; null when there is none.</summary>
    private JsonNode? GameDataOf(MethodCall call) => _gameData?.GameDataOf(call);
}
