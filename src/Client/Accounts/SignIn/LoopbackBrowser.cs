/*
 * Walks a sign-in page chain from Open, which checks the address and starts WalkAsync on the
 * thread pool. Each turn of WalkAsync's loop sends one request and picks the next address from a
 * redirect's Location or from the form FormPost reads out of a 200 page. Every address passes
 * IsLoopbackHttp before it is requested. The walk ends at a link of the app's scheme, a page with
 * no usable form, an unexpected answer, or the hop limit.
 */
using System.Net;
using System.Text.RegularExpressions;
using Runtime.Logging;

namespace Client.Accounts.SignIn;

/// <summary>
/// The browser of a machine without one (and of the tests): follows a sign-in page's redirects with an HTTP client,
/// submits a form-post page's form, and hands a link of the app's scheme to <c>deliverAppLink</c>. It visits only
/// http addresses on 127.0.0.1, at most <see cref="MaxHops"/> of them; the walk runs on a worker thread and its
/// failures are logged without the addresses' queries.
/// </summary>
internal sealed partial class LoopbackBrowser : Backend.Connectivity.IUrlOpener
{
    public const int MaxHops = 10;

    private readonly string _appScheme;
    private readonly Action<string> _deliverAppLink;

    public LoopbackBrowser(string appScheme, Action<string> deliverAppLink)
    {
        _appScheme = appScheme;
        _deliverAppLink = deliverAppLink;
    }

    /// <summary>The last walk; tests await it.</summary>
    public Task LastWalk { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// True means only that a walk was started, not that it reached the app; a refused address
    /// leaves LastWalk as it was.
    /// </summary>
    public bool Open(string url)
    {
        if (!IsLoopbackHttp(url)) return false;
        LastWalk = Task.Run(() => WalkAsync(url));
        return true;
    }

    private async Task WalkAsync(string url)
    {
        // Automatic redirects stay off so that each Location comes back to the loop; the handler
        // would otherwise follow it without the app-link and loopback checks.
        using var client = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false });
        // The limit applies to each request, not the whole walk; running out surfaces as the
        // TaskCanceledException caught below.
        client.Timeout = TimeSpan.FromSeconds(30);
        HttpContent? form = null;
        try
        {
            for (var hop = 0; hop < MaxHops; hop++)
            {
                using var answer = form is null ? await client.GetAsync(url) : await client.PostAsync(url, form);
                // Cleared so that a form is posted once: after page, POST and 302, the following
                // request is a GET again.
                form = null;
                if ((int)answer.StatusCode is >= 300 and < 400 && answer.Headers.Location is { } location)
                {
                    var next = location.IsAbsoluteUri ? location.OriginalString : new Uri(new Uri(url), location).ToString();
                    if (next.StartsWith(_appScheme + "://", StringComparison.OrdinalIgnoreCase))
                    {
                        // Runs on the walk's worker thread, and must come before the loopback
                        // check, which would reject the app's scheme.
                        _deliverAppLink(next);
                        return;
                    }
                    if (!IsLoopbackHttp(next)) break;
                    url = next;
                    continue;
                }
                if (answer.StatusCode != HttpStatusCode.OK) break;
                var page = await answer.Content.ReadAsStringAsync();
                // A page without a post form counts as a normal end, so this returns without the
                // warning that the breaks lead to.
                if (FormPost(page) is not { } post || !IsLoopbackHttp(post.Action)) return;
                url = post.Action;
                form = new FormUrlEncodedContent(post.Fields);
            }
            Log.Warning("[LoopbackBrowser] The sign-in page did not lead back to the game.");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or UriFormatException)
        {
            Log.Warning("[LoopbackBrowser] The sign-in page could not be loaded: " + e.GetType().Name + " " + (e.InnerException?.Message ?? ""));
        }
    }

    private static (string Action, List<KeyValuePair<string, string>> Fields)? FormPost(string page)
    {
        var form = FormTag().Match(page);
        if (!form.Success) return null;
        // Hidden inputs are collected from the whole page, in page order, and decoded because
        // attributes are HTML-escaped: "a&amp;b" is posted as "a&b".
        var fields = HiddenInput().Matches(page)
            .Select(m => KeyValuePair.Create(WebUtility.HtmlDecode(m.Groups["name"].Value), WebUtility.HtmlDecode(m.Groups["value"].Value)))
            .ToList();
        return (WebUtility.HtmlDecode(form.Groups["action"].Value), fields);
    }

    private static bool IsLoopbackHttp(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp &&
        IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip);

    /// <summary>
    /// Matches only when method stands before action and both use double quotes.
    /// </summary>
    [GeneratedRegex("<form[^>]*method=\"post\"[^>]*action=\"(?<action>[^\"]*)\"", RegexOptions.IgnoreCase)]
    private static partial Regex FormTag();

    [GeneratedRegex("<input type=\"hidden\" name=\"(?<name>[^\"]*)\" value=\"(?<value>[^\"]*)\"", RegexOptions.IgnoreCase)]
    private static partial Regex HiddenInput();
}
