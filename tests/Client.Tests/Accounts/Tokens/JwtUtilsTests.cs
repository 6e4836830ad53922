/*
 * Checks how JwtUtils reads tokens: the expiry test, the decoding of the payload and its claims,
 * and the Base64url step beneath them. Tokens come from AccountsWorld or are put together by hand
 * from a payload between two dummy parts. Time comes from the world's clock, which makes the
 * expiry edge exact to the second.
 */
using Client.Accounts.Tokens;

namespace Client.Tests.Accounts.Tokens;

public sealed class JwtUtilsTests : IDisposable
{
    private readonly AccountsWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The limit itself counts as expired: with 120 seconds left the token is refused, with 121 it
    /// still passes.
    /// </summary>
    [Theory]
    [InlineData(119, true)]
    [InlineData(120, true)]
    [InlineData(121, false)]
    [InlineData(3600, false)]
    [InlineData(-5, true)]
    public void A_token_counts_as_expired_from_two_minutes_before_its_exp(long secondsAhead, bool expired) =>
        Assert.Equal(expired, JwtUtils.IsTokenExpired(AccountsWorld.Token(_world.UnixNow + secondsAhead)));

    /// <summary>
    /// The same token goes from 121 to 120 seconds left when the clock moves by one, so the answer
    /// must be worked out on each call.
    /// </summary>
    [Fact]
    public void The_expiry_edge_moves_with_the_clock()
    {
        var token = AccountsWorld.Token(_world.UnixNow + 121);
        Assert.False(JwtUtils.IsTokenExpired(token));
        _world.Clock = _world.Clock.AddSeconds(1);
        Assert.True(JwtUtils.IsTokenExpired(token));
    }

    /// <summary>
    /// Each row breaks at a different point, from the empty token over a wrong number of parts to a
    /// payload that can't be decoded or yields nothing. None may throw: the token counts as
    /// expired, with an empty id and no provider.
    /// </summary>
    [Theory]
    [InlineData("", "Jwt IsNullOrEmpty")]
    [InlineData("a.b.c.d", "Bad jwt format")]
    [InlineData("onlyone", "Bad jwt format")]
    [InlineData("a..c", "PayloadData deserialised into null.")]
    [InlineData("a.abcde.c", "Failed to decode Base64URL payload.")]
    [InlineData("a.bnVsbA.c", "PayloadData deserialised into null.")]
    public void Malformed_tokens_answer_safely_with_the_failing_step(string token, string warning)
    {
        Assert.Null(JwtUtils.Deserialize(token));
        Assert.True(_world.Logs.Contains(warning), string.Join("\n", _world.Logs.Lines));
        Assert.True(JwtUtils.IsTokenExpired(token));
        Assert.Equal("", JwtUtils.GetSub(token));
        Assert.Equal(Provider.None, JwtUtils.GetProvider(token));
    }

    /// <summary>
    /// A payload can hold private claims, so the log may name the exception but not quote the text.
    /// </summary>
    [Fact]
    public void A_payload_that_is_not_json_logs_where_it_broke_but_never_its_text()
    {
        var token = "a." + AccountsWorld.Base64Url("{\"sub\": secret-value}") + ".c";
        Assert.Null(JwtUtils.Deserialize(token));
        var line = Assert.Single(_world.Logs.Lines, l => l.StartsWith("Failed to parse JSON payload: ", StringComparison.Ordinal));
        Assert.Contains("JsonException", line);
        Assert.DoesNotContain("secret", line);
    }

    [Theory]
    [InlineData("{\"provider\":1}", Provider.Guest)]
    [InlineData("{\"provider\":\"Google\"}", Provider.Google)]
    [InlineData("{\"provider\":4}", Provider.Apple)]
    [InlineData("{\"sub\":\"x\"}", Provider.None)]
    public void The_provider_reads_as_number_or_name_and_defaults_to_none(string payload, Provider provider) =>
        Assert.Equal(provider, JwtUtils.GetProvider("h." + AccountsWorld.Base64Url(payload) + ".s"));

    /// <summary>
    /// A missing exp reads as 0, far in the past, so such a token counts as expired and not as one
    /// that lasts forever.
    /// </summary>
    [Fact]
    public void Claims_are_read_and_absent_ones_default()
    {
        var data = JwtUtils.Deserialize(AccountsWorld.Token(exp: null, Provider.Telegram, sub: "u-7", username: null))!;
        Assert.Equal((0L, "u-7", (string?)null, Provider.Telegram), (data.Exp, data.Sub, data.Username, data.Provider));
        Assert.True(JwtUtils.IsTokenExpired(AccountsWorld.Token(exp: null)));
        Assert.Equal("Ann", JwtUtils.GetUsername(AccountsWorld.Token(_world.UnixNow)));
    }

    /// <summary>
    /// The first three rows need two, one and no padding characters. The last uses "-" and "_",
    /// which stand for "+" and "/" in plain Base64.
    /// </summary>
    [Theory]
    [InlineData("YQ", "a")]
    [InlineData("YWI", "ab")]
    [InlineData("YWJj", "abc")]
    [InlineData("-_8", "\u00fb\u00ff")]
    public void Base64url_pads_and_maps_its_alphabet(string text, string latin1) =>
        Assert.Equal(latin1.Select(c => (byte)c), JwtUtils.DecodeBase64Url(text)!);

    /// <summary>
    /// Five characters leave one over after a group of four. It carries six bits, too few for a
    /// byte, so no padding can complete it.
    /// </summary>
    [Fact]
    public void Base64url_of_length_one_mod_four_is_null() => Assert.Null(JwtUtils.DecodeBase64Url("abcde"));
}
