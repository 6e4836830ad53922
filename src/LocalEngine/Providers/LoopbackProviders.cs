using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using LocalEngine.Accounts;
using LocalEngine.Core;

namespace LocalEngine.Providers;

/// <summary>
/// The pages of the identity-provider stand-ins, on the accounts module's approval hooks:
/// a Google-style authorisation endpoint that records a single-use code for the PKCE challenge, the <c>client_id</c>
/// and the <c>redirect_uri</c> (the code is redeemed only with the same two) and redirects to that loopback address
/// with the code and the <c>state</c> it was given; a Telegram-style bot page
/// that binds the session id of its start parameter to an account; an Apple-style authorise page that form-posts
/// a code and the state to the web-backend stand-in, which binds the account to the state's session id and sends
/// the browser back by the app's deep link. Redirects go only to loopback addresses or the app's own scheme.
/// The account signed in is the "login_hint" query value, or a fixed one per provider.
/// </summary>
internal sealed class LoopbackProviders
{
    public const string GooglePath = "/o/oauth2/v2/auth";
    public const string TelegramPrefix = "/telegram/";
    public const string AppleAuthorizePath = "/auth/authorize";
    public const string AppleCallbackPath = "/api/apple/callback";
    public const string AppReturnLink = "tesmora.zibbetgame://oauth2redirect/apple?session_id=";
    public const string DefaultGoogleAccount = "player@zibbetgame.test";
    public const string DefaultTelegramAccount = "telegram-player";
    public const string DefaultAppleAccount = "apple-player";

    private readonly AccountsModule _accounts;
    private readonly IEngineClock _clock;
    private readonly TimeSpan _codeLifetime;
    private readonly ConcurrentDictionary<string, (string AppleUser, DateTimeOffset Expires)> _appleCodes = new();

    public LoopbackProviders(AccountsModule accounts, IEngineClock clock, TimeSpan codeLifetime)
    {
        _accounts = accounts;
        _clock = clock;
        _codeLifetime = codeLifetime;
    }

    public ProviderAnswer Route(ProviderRequest request) =>
        (request.Method, request.Path) switch
        {
            ("GET", GooglePath) => Google(request),
            ("GET", AppleAuthorizePath) => AppleAuthorize(request),
            ("POST", AppleCallbackPath) => AppleCallback(request),
            ("GET", var p) when p.StartsWith(TelegramPrefix, StringComparison.Ordinal) => Telegram(request),
            _ => ProviderAnswer.Refused(404, "No such page."),
        };

    private ProviderAnswer Google(ProviderRequest request)
    {
        var q = request.Query;
        if (q["response_type"] != "code") return ProviderAnswer.Refused(400, "response_type must be code.");
        if (q["code_challenge_method"] != "S256") return ProviderAnswer.Refused(400, "code_challenge_method must be S256.");
        if (q["code_challenge"] is not { Length: 43 } challenge) return ProviderAnswer.Refused(400, "code_challenge must be 43 characters.");
        if (string.IsNullOrEmpty(q["state"])) return ProviderAnswer.Refused(400, "state is required.");
        if (string.IsNullOrEmpty(q["client_id"])) return ProviderAnswer.Refused(400, "client_id is required.");
        if (!IsLoopbackHttp(q["redirect_uri"])) return ProviderAnswer.Refused(400, "redirect_uri must be an http address on 127.0.0.1.");
        var code = NewCode();
        var redirect = q["redirect_uri"]!;
        _accounts.RecordGoogleAuthorization(code, challenge, q["client_id"]!, redirect, Account(q, DefaultGoogleAccount));
        return ProviderAnswer.Redirect(redirect + (redirect.Contains('?') ? "&" : "?") +
                                       "code=" + Uri.EscapeDataString(code) + "&state=" + Uri.EscapeDataString(q["state"]!));
    }

    private ProviderAnswer Telegram(ProviderRequest request)
    {
        var start = request.Query["start"];
        if (start is null || !start.StartsWith("001_", StringComparison.Ordinal) || !Guid.TryParseExact(start[4..], "D", out var sessionId))
            return ProviderAnswer.Refused(400, "The start parameter must be 001_ and a session id.");
        try
        {
            _accounts.ApproveSession(sessionId, AuthProvider.Telegram, Account(request.Query, DefaultTelegramAccount));
        }
        catch (EngineError)
        {
            return ProviderAnswer.Refused(409, "This sign-in link was already used.");
        }
        return ProviderAnswer.Page("Signed in", "You are signed in. Return to the game.");
    }

    private ProviderAnswer AppleAuthorize(ProviderRequest request)
    {
        var q = request.Query;
        if (q["response_type"] != "code" || q["response_mode"] != "form_post")
            return ProviderAnswer.Refused(400, "response_type must be code and response_mode form_post.");
        if (string.IsNullOrEmpty(q["state"])) return ProviderAnswer.Refused(400, "state is required.");
        if (!IsLoopbackHttp(q["redirect_uri"])) return ProviderAnswer.Refused(400, "redirect_uri must be an http address on 127.0.0.1.");
        var code = NewCode();
        _appleCodes[code] = (Account(q, DefaultAppleAccount), _clock.UtcNow + _codeLifetime);
        var body =
            "<form id=\"form_post\" method=\"post\" action=\"" + WebUtility.HtmlEncode(q["redirect_uri"]) + "\">" +
            Hidden("code", code) + Hidden("state", q["state"]!) +
            "<button type=\"submit\">Continue</button></form>" +
            "<script>document.getElementById('form_post').submit();</script>";
        return new ProviderAnswer(200, ProviderAnswer.Html("Sign in", body));
    }

    private ProviderAnswer AppleCallback(ProviderRequest request)
    {
        var code = request.Form["code"];
        if (code is null || !_appleCodes.TryRemove(code, out var issued) || _clock.UtcNow >= issued.Expires)
            return ProviderAnswer.Refused(400, "The authorisation code is unknown, used or expired.");
        var state = (request.Form["state"] ?? "").Split(',');
        if (state.Length != 4 || state[1] != "zibbetgame" || !Guid.TryParseExact(state[2], "D", out var sessionId))
            return ProviderAnswer.Refused(400, "The state does not name a sign-in of this app.");
        try
        {
            _accounts.ApproveSession(sessionId, AuthProvider.Apple, issued.AppleUser);
        }
        catch (EngineError)
        {
            return ProviderAnswer.Refused(409, "This sign-in was already completed.");
        }
        return state[3] == "True"
            ? ProviderAnswer.Redirect(AppReturnLink + sessionId.ToString("D"))
            : ProviderAnswer.Page("Signed in", "You are signed in. Return to the game.");
    }

    private static string Hidden(string name, string value) =>
        "<input type=\"hidden\" name=\"" + name + "\" value=\"" + WebUtility.HtmlEncode(value) + "\">";

    private static string Account(System.Collections.Specialized.NameValueCollection q, string fallback) =>
        string.IsNullOrWhiteSpace(q["login_hint"]) ? fallback : q["login_hint"]!.Trim();

    private static string NewCode() =>
        Base64Url.Encode(RandomNumberGenerator.GetBytes(32));

    /// <summary>An absolute http address whose host is 127.0.0.1: a sign-in never sends its code off this machine.</summary>
    public static bool IsLoopbackHttp(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp &&
        IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip) && string.IsNullOrEmpty(uri.UserInfo);
}
