/*
 * Checks that listeners of BackendLog get text with token values already replaced by ***, both
 * under quoted keys and for a bare three-part token, while the MintZibbet line passes through
 * unchanged.
 */
using Client.Backend.Methods;

namespace Client.Tests.Backend.Methods;

public sealed class BackendLogTests
{
    [Theory]
    [InlineData("""{"access_token":"abc","refresh_token":"d\"e"}""", """{"access_token":"***","refresh_token":"***"}""")]
    [InlineData("""RequestID: 1; Error: bad token eyJhbGciOiJIUzI1NiJ9.eyJzdWIiOiIxIn0.sig-_x""", "RequestID: 1; Error: bad token ***")]
    [InlineData("""MintZibbet {"id":"i","data":{"amount":2}}""", """MintZibbet {"id":"i","data":{"amount":2}}""")]
    [InlineData("""{"new_user_auth": "secret"}""", """{"new_user_auth": "***"}""")]
    public void Tokens_never_reach_a_log_line(string text, string logged)
    {
        using var logs = new LogLines();
        BackendLog.Error(text);
        // Single also requires that one call writes exactly one line.
        Assert.Equal(logged, Assert.Single(logs.All).Text);
    }
}
