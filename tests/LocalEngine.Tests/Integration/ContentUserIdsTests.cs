/*
 * Follows user ids through the content methods. One test signs in a guest, creates a zibbet, and
 * compares the ids in the gift, the zibbet, its coin and the coin's poster with the token's "sub".
 * The other shows that ownership is enforced when a guest tries to add to a coin it does not own.
 * Files are written straight into the content module's folder, since the create method refers to
 * them by key.
 */
using System.Text.Json.Nodes;
using LocalEngine.Content;
using LocalEngine.Content.Seed;
using LocalEngine.Core;
using LocalEngine.ObjectStore;
using LocalEngine.Tests.Host;

namespace LocalEngine.Tests.Integration;

/// <summary>
/// The client marks its own zibbets and coins by comparing "owner_id" with the "sub" of its access token,
/// so the content records must name users by that public id, not by the engine's row id.
/// </summary>
public sealed class ContentUserIdsTests : IDisposable
{
    /// <summary>
    /// Kept beside the harness because Uploaded needs its folder. The log callback discards its
    /// lines.
    /// </summary>
    private readonly ContentModule _content = new(_ => { });
    private readonly EngineHarness _h;

    public ContentUserIdsTests()
    {
        // Port 0 lets the object store take a free port, so tests can run side by side.
        _h = new EngineHarness(new EngineSettings { ObjectStorePort = 0 }, _content);
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Does what a client upload would leave behind: the bytes in the temporary bucket under their
    /// SHA-1 key. This must happen before create_zibbet is called with that key.
    /// </summary>
    private string Uploaded(byte[] bytes)
    {
        var key = ObjectKey.Sha1Of(bytes);
        _content.Folder.Write(ObjectBuckets.Temporary, key, bytes);
        return key;
    }

    [Fact]
    public void Owner_and_user_ids_are_the_players_token_subject_and_seed_content_belongs_to_nobody_playing()
    {
        var sub = EngineHarness.Claims(EngineHarness.Access(_h.SignInGuest()))["sub"]!.GetValue<string>();
        Assert.True(Guid.TryParse(sub, out _));

        // Assert.Single also fixes the number of gifts: a new guest has exactly one unclaimed.
        var gift = Assert.Single(_h.Call("backend.zibbets.get_unclaimed_zibbets")!.AsArray())!;
        Assert.Equal(sub, gift["user_id"]!.GetValue<string>());

        var picture = PngEncoder.Encode(SeedPainter.Paint(24, 24, "ME", 1, 0.4, 0, 1));
        // With a null zibcoin_id the zibbet gets a coin of its own, whose id comes back in the
        // answer and is used in the next call.
        var created = _h.Call("backend.zibbets.create_zibbet", new JsonObject
        {
            ["token_symbol"] = "MINE", ["description"] = null, ["file_mime"] = "image/*", ["file_s3_id"] = Uploaded(picture),
            ["poster_mime"] = "image/*", ["poster_s3_id"] = Uploaded(picture), ["zibcoin_id"] = null, ["is_public"] = true,
            ["task"] = null,
        })!;
        Assert.Equal(sub, created["owner_id"]!.GetValue<string>());

        var coin = _h.Call("backend.zibbets.get_zibcoin", new JsonObject { ["id"] = created["zibcoin_id"]!.GetValue<string>() })!;
        Assert.Equal(sub, coin["owner_id"]!.GetValue<string>());
        Assert.Equal(sub, coin["poster"]!["owner_id"]!.GetValue<string>());

        var mine = _h.Call("backend.zibbets.me.minted", new JsonObject { ["cursor"] = 0 })!["data"]!.AsArray();
        Assert.Contains(mine, c => c!["owner_id"]!.GetValue<string>() == sub);

        // Leaving out "MINE" removes the coin made above, so the rest are seed coins.
        var seedCoins = _h.Call("backend.zibbets.get_zibcoins", new JsonObject { ["cursor"] = 0 })!["data"]!.AsArray()
            .Where(c => c!["token_symbol"]!.GetValue<string>() != "MINE").ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(seedCoins);
        Assert.All(seedCoins, c =>
        {
            Assert.Equal(PublicUserIds.House, c!["owner_id"]!.GetValue<string>());
            Assert.Equal(PublicUserIds.House, c["poster"]!["owner_id"]!.GetValue<string>());
        });
    }

    [Fact]
    public void Only_the_owner_of_an_ads_coin_adds_to_it_whatever_ids_it_shows()
    {
        _h.SignInGuest();
        // Single throws unless exactly one coin on the first page has this symbol.
        var ads = _h.Call("backend.zibbets.get_zibcoins", new JsonObject { ["cursor"] = 0 })!["data"]!.AsArray()
            .Single(c => c!["token_symbol"]!.GetValue<string>() == "ADS")!;
        var picture = PngEncoder.Encode(SeedPainter.Paint(24, 24, "AD", 2, 0.1, 0, 1));
        // Naming an existing coin asks to add to it, which is what the guest may not do. The
        // pictures are really uploaded, so a missing file cannot be the cause of the refusal.
        var error = _h.Error("backend.zibbets.create_zibbet", new JsonObject
        {
            ["token_symbol"] = "ADS", ["file_s3_id"] = Uploaded(picture), ["poster_s3_id"] = Uploaded(picture),
            ["zibcoin_id"] = ads["id"]!.GetValue<string>(), ["is_public"] = true,
        });
        Assert.Contains("owner only", error);
    }
}
