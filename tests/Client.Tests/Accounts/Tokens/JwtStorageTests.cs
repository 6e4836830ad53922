/*
 * Checks how JwtStorage keeps the token pair in the secure store: what it writes, what it accepts
 * when loading and what it deletes. Each test gets a fresh AccountsWorld, which supplies the
 * store, the log and the clock, and is disposed afterwards. Tests either go through Save and Load
 * or put raw text under the key themselves, to try content that Save would not write.
 */
using Client.Accounts.Tokens;
using Client.Backend.Methods;
using Client.Backend.Config;

namespace Client.Tests.Accounts.Tokens;

public sealed class JwtStorageTests : IDisposable
{
    private readonly AccountsWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Makes a pair whose access token carries the provider and runs out 600 seconds from the
    /// world's clock. The refresh token ends in the provider's name, so the stored text shows which
    /// pair it is.
    /// </summary>
    private JwtAuth Pair(Provider provider) =>
        new() { access_token = AccountsWorld.Token(_world.UnixNow + 600, provider), refresh_token = "r-" + provider };

    /// <summary>
    /// Compares the exact text, so added whitespace, a renamed member or a changed member order
    /// fails here even if loading would still work.
    /// </summary>
    [Fact]
    public void A_pair_round_trips_as_compact_json_in_member_order()
    {
        var pair = Pair(Provider.Google);
        JwtStorage.Save(pair);
        Assert.Equal($"{{\"access_token\":\"{pair.access_token}\",\"refresh_token\":\"r-Google\"}}", _world.StoredPairText);
        var loaded = JwtStorage.Load()!;
        Assert.Equal((pair.access_token, pair.refresh_token), (loaded.access_token, loaded.refresh_token));
        Assert.True(JwtStorage.Exists());
    }

    /// <summary>
    /// A social save fills the last-social key too, and a guest save must replace only the current
    /// pair.
    /// </summary>
    [Fact]
    public void A_guest_pair_after_a_social_one_keeps_the_social_pair_under_the_last_social_key()
    {
        JwtStorage.Save(Pair(Provider.Google));
        var social = _world.Secure.GetString(AppConfig.LastUsedSocialJWTKey);
        JwtStorage.Save(Pair(Provider.Guest));
        Assert.Contains("r-Guest", _world.StoredPairText);
        Assert.Equal(social, _world.Secure.GetString(AppConfig.LastUsedSocialJWTKey));
    }

    [Fact]
    public void An_undecodable_access_token_counts_as_social()
    {
        JwtStorage.Save(new JwtAuth { access_token = "not-a-token", refresh_token = "r" });
        Assert.Contains("not-a-token", _world.Secure.GetString(AppConfig.LastUsedSocialJWTKey));
    }

    /// <summary>
    /// Both tokens must be present and non-empty for a pair to load. Load only reads: it must leave
    /// the rejected text where it is.
    /// </summary>
    [Theory]
    [InlineData("{\"access_token\":\"a\",\"refresh_token\":\"\"}")]
    [InlineData("{\"access_token\":\"a\"}")]
    [InlineData("null")]
    [InlineData("")]
    public void An_unusable_stored_pair_loads_as_none_and_stays_in_place(string text)
    {
        _world.Secure.SetString(AppConfig.JWTTokenKey, text);
        Assert.Null(JwtStorage.Load());
        Assert.Equal(text, _world.StoredPairText);
    }

    /// <summary>
    /// The stored text holds tokens, so the warning may give the exception type, line and byte but
    /// none of the content.
    /// </summary>
    [Fact]
    public void Unparsable_stored_text_warns_with_the_failure_type_and_position_only()
    {
        _world.Secure.SetString(AppConfig.JWTTokenKey, "{\"access_token\": secret-token");
        Assert.Null(JwtStorage.Load());
        var line = Assert.Single(_world.Logs.Lines, l => l.StartsWith("TelegramStorage.Load: failed deserialize jwtData: ", StringComparison.Ordinal));
        Assert.Matches("Json[A-Za-z]*Exception at line [0-9]+, byte [0-9]+", line);
        Assert.DoesNotContain("secret", line);
        Assert.NotNull(_world.StoredPairText);
    }

    [Fact]
    public void Delete_removes_the_pair_the_social_pair_and_the_guest_id()
    {
        JwtStorage.Save(Pair(Provider.Google));
        _world.Secure.SetString(AppConfig.GuestIdKey, Guid.NewGuid().ToString());
        JwtStorage.Delete();
        Assert.Empty(_world.Secure.Keys);
        Assert.False(JwtStorage.Exists());
    }

    /// <summary>
    /// The file's absence shows that deleting nothing does not touch the disk.
    /// </summary>
    [Fact]
    public void Delete_on_an_empty_store_writes_nothing()
    {
        JwtStorage.Delete();
        Assert.False(File.Exists(_world.Secure.Path));
    }
}
