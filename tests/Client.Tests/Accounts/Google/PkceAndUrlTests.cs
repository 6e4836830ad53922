/*
 * Pins the text formats that the Google sign-in depends on: PKCE verifiers and challenges, form
 * escaping, the authorisation URL and the state value. The helpers are called directly, without
 * network or listener. Expected values are written out in full, so a change in order, letter case
 * or padding fails here before a server rejects it.
 */
using Client.Accounts.Google;
using Client.Accounts.SignIn;
using Xunit;

namespace Client.Tests.Accounts.Google;

public sealed class PkceAndUrlTests
{
    [Fact]
    public void The_challenge_matches_the_rfc_7636_appendix_b_vector()
    {
        var verifier = PkceHelper.Base64UrlEncode(
        [
            116, 24, 223, 180, 151, 153, 224, 37, 79, 250, 96, 125, 216, 173, 187, 186, 22, 212, 37, 77, 105, 214, 191, 240,
            91, 88, 5, 88, 83, 132, 141, 121,
        ]);
        // Checks the encoder alone first, so a failure on the next line points to the hashing.
        Assert.Equal("dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk", verifier);
        Assert.Equal("E9Melhoa2OwvFrEMTJguCHaoeK1t8URWbuGJSstw-cM", PkceHelper.GenerateCodeChallenge(verifier));
    }

    /// <summary>
    /// The bytes fb ff split into the 6-bit values 62, 63 and 60, which plain Base64 writes as
    /// +/8=. The single byte 1 would be AQ== with padding.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xfb, 0xff }, "-_8")]
    [InlineData(new byte[] { 1 }, "AQ")]
    public void Base64url_replaces_plus_and_slash_and_drops_padding(byte[] bytes, string encoded) =>
        Assert.Equal(encoded, PkceHelper.Base64UrlEncode(bytes));

    [Fact]
    public void A_verifier_is_86_and_its_challenge_43_base64url_characters()
    {
        var verifier = PkceHelper.GenerateCodeVerifier();
        var challenge = PkceHelper.GenerateCodeChallenge(verifier);
        // 64 bytes are 512 bits, which take 86 characters at 6 bits each. The SHA-256 challenge
        // has 32 bytes, hence 43.
        Assert.Equal(86, verifier.Length);
        Assert.Equal(43, challenge.Length);
        Assert.All(verifier + challenge, c => Assert.True(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'));
        Assert.NotEqual(verifier, PkceHelper.GenerateCodeVerifier());
    }

    /// <summary>
    /// A literal plus must become %2b, since a bare plus stands for a space. Non-ASCII text is
    /// escaped by its UTF-8 bytes, so é gives two. Uri.EscapeDataString would not do: it writes %20
    /// and upper-case hex.
    /// </summary>
    [Theory]
    [InlineData("openid email profile", "openid+email+profile")]
    [InlineData("http://127.0.0.1:5000/r?a=b&c#d", "http%3a%2f%2f127.0.0.1%3a5000%2fr%3fa%3db%26c%23d")]
    [InlineData("a+b%c", "a%2bb%25c")]
    [InlineData("é", "%c3%a9")]
    public void Form_escaping_writes_spaces_as_plus_and_reserved_bytes_in_lower_case_hex(string value, string escaped) =>
        Assert.Equal(escaped, FormEscape.Value(value));

    [Fact]
    public void The_authorisation_url_has_the_parameters_in_order_with_the_state_last()
    {
        // The custom endpoint shows that the address comes from the config, and the port must
        // reappear inside the escaped redirect address.
        var config = new GoogleOAuthConfigSO { ClientId = "cid", LocalhostPort = 5000, AuthorizationEndpoint = "http://127.0.0.1:1/o/oauth2/v2/auth" };
        Assert.Equal(
            "http://127.0.0.1:1/o/oauth2/v2/auth?client_id=cid&redirect_uri=http%3a%2f%2f127.0.0.1%3a5000%2foauth2redirect" +
            "&response_type=code&scope=openid+email+profile&code_challenge=ch_-&code_challenge_method=S256&access_type=offline" +
            "&prompt=consent&state=st",
            GoogleAuthorizationUrl.Build(config, "ch_-", "st"));
    }

    /// <summary>
    /// A matching prefix is not enough, and a missing state gives false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("abc", "abc", true)]
    [InlineData("abc", "abd", false)]
    [InlineData("abc", "ab", false)]
    [InlineData("abc", null, false)]
    public void The_state_check_compares_the_whole_value(string expected, string? received, bool matches) =>
        Assert.Equal(matches, SignInState.Matches(expected, received));

    [Fact]
    public void A_new_state_carries_128_random_bits()
    {
        var state = SignInState.New();
        // 128 bits at 6 bits a character need 22 characters without padding.
        Assert.Equal(22, state.Length);
        Assert.NotEqual(state, SignInState.New());
    }
}
