/*
 * Checks what the content module does when two accounts are merged: whose mints survive, who ends
 * up with the creations and that the retired user's row is gone. CreateAs gives each user a zibbet
 * of a new coin, and Merge runs the module's merge inside a transaction.
 */
using System.Text.Json.Nodes;
using LocalEngine.Content.Seed;
using LocalEngine.Core;
using LocalEngine.ObjectStore;

namespace LocalEngine.Tests.Content;

public sealed class ContentMergeTests : IDisposable
{
    private readonly ContentHarness _h = new(s => s.StartingMints = 2);

    public void Dispose() => _h.Dispose();

    private string CreateAs(long user, string symbol)
    {
        var file = PngEncoder.Encode(SeedPainter.Paint(20, 20, symbol, (int)user, 0.4, 0, 1));
        var key = ObjectKey.Sha1Of(file);
        // Stands in for the client's upload: create_zibbet is given keys, so the bytes must
        // already lie in the temporary bucket under their SHA-1.
        _h.Module.Folder.Write(ObjectBuckets.Temporary, key, file);
        _h.Call("create_zibbet", new JsonObject
        {
            ["token_symbol"] = symbol, ["file_s3_id"] = key, ["poster_s3_id"] = key, ["is_public"] = true,
        }.ToJsonString(), user);
        return symbol;
    }

    private void Merge(AccountMerge merge) =>
        _h.Services.InTransaction(tx =>
        {
            _h.Module.MergeAccounts(merge, _h.Services, tx);
            return true;
        });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kept_economy_follows_the_merge_and_creations_stay_with_the_remaining_account(bool dataChangesOwner)
    {
        CreateAs(1, "ONE");
        CreateAs(2, "TWO");
        _h.Call("view_zibbet", "{\"amount\":1}", user: 1); // user 1 spends one of two
        _h.Call("me", "{}", user: 2);
        var merge = dataChangesOwner ? new AccountMerge(1, 2, 2, 1) : new AccountMerge(1, 2, 1, 2);
        Merge(merge);

        var me = _h.Call("me", "{}", merge.SurvivingUser)!;
        // User 1 is left with 2 - 1 = 1 mint while user 2 spends none, so 1 tells the kept balance
        // from user 2's and from a sum of both.
        Assert.Equal(1, me["mints"]!.GetValue<int>()); // user 1's economy was kept
        Assert.Equal(2, me["limits"]!["created_count"]!.GetValue<int>());
        Assert.True(_h.Module.MayPlayFor(merge.SurvivingUser, "ONE"));
        Assert.True(_h.Module.MayPlayFor(merge.SurvivingUser, "TWO"));
        Assert.Equal(0, _h.Scalar($"SELECT COUNT(*) FROM content_users WHERE user_id = {merge.RetiredUser}"));
    }
}
