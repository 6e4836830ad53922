/*
 * Follows a deep link from raw URL to consumer: DeepLinkManager parses it and checks the scheme, a
 * DeepLinkRouter picks the handler, and AppleSignInGuard decides whether the link is published on
 * DeepLinkBus. The manager, guard and bus are static, so the constructor resets them and
 * bootstraps a fresh router, and Dispose resets them again. Further tests cover the parser and
 * router alone, the socket through which a second instance hands its link to the running one, and
 * the text of the desktop entry that registers the scheme. Log lines serve as evidence of which
 * route matched.
 */
using System.Text;
using Client.Session.DeepLinks;
using Runtime.Logging;

namespace Client.Tests.Session.DeepLinks;

public sealed class DeepLinkTests : IDisposable
{
    private readonly LogCapture _logs = LogCapture.Start();
    private double _now;

    public DeepLinkTests()
    {
        // xUnit builds a new instance for each test, so this runs before each one; without it,
        // static state such as a pending link would leak from one test into the next.
        Runtime.Core.StaticResets.ResetAll();
        // The guard reads its time from this instance's field, so a test makes a sign-in expire by
        // adding to _now instead of waiting.
        AppleSignInGuard.Now = () => _now;
        AppleSignInGuard.Cancel();
        DeepLinkManager.Bootstrap(DeepLinksInitializer.TrustedScheme, DeepLinksInitializer.CreateRouter());
    }

    public void Dispose()
    {
        Runtime.Core.StaticResets.ResetAll();
        AppleSignInGuard.Cancel();
        // The test clock captures this instance; putting the real one back keeps later code from
        // reading the frozen _now of a finished test.
        AppleSignInGuard.Now = static () => Runtime.Timing.Time.UnscaledTime;
        _logs.Dispose();
    }

    /// <summary>
    /// The second case shows that scheme and path ignore case and that a route also matches as a
    /// prefix: the path becomes oauth2redirect/apple/extra and still reaches oauth2redirect/apple.
    /// </summary>
    [Theory]
    [InlineData("tesmora.zibbetgame://oauth2redirect/apple?session_id=s3cr3t", true, "Matched route: oauth2redirect/apple")]
    [InlineData("TESMORA.ZIBBETGAME://oauth2redirect/APPLE/extra?session_id=s3cr3t", true, "Matched partial route: oauth2redirect/apple for path: oauth2redirect/apple/extra")]
    public void Apple_return_links_reach_the_apple_channel_while_a_sign_in_is_pending(string url, bool published, string logged)
    {
        AppleSignInGuard.Begin();
        Assert.True(DeepLinkManager.Handle(url));
        Assert.Equal(published, DeepLinkBus.AppleCallback.TryConsume(out var link));
        // The link carries session_id in lower case, so this lookup also proves that query keys
        // ignore case.
        Assert.Equal("s3cr3t", link!.Get("SESSION_ID"));
        Assert.True(_logs.Contains(logged));
        // The session id is a credential, so no log line may contain it, not even the line that
        // reports the matched route.
        Assert.DoesNotContain(_logs.Lines, l => l.Contains("s3cr3t", StringComparison.Ordinal));
    }

    /// <summary>
    /// The scheme must be equal as a whole: both a shorter one and one with an extra suffix fail.
    /// Text without a scheme, and empty text, give false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("tesmora://oauth2redirect/apple?session_id=x")]
    [InlineData("tesmora.zibbetgame.evil://oauth2redirect/apple?session_id=x")]
    [InlineData("not a link")]
    [InlineData("://oauth2redirect")]
    [InlineData("")]
    public void Links_of_other_schemes_or_no_links_are_rejected(string url) => Assert.False(DeepLinkManager.Handle(url));

    [Fact]
    public void A_prefix_route_needs_a_slash_after_it()
    {
        // As plain text applepie starts with the route's apple, but a prefix only counts when a
        // slash follows it. With no default handler registered, Handle then returns false.
        Assert.False(DeepLinkManager.Handle("tesmora.zibbetgame://oauth2redirect/applepie"));
        Assert.True(_logs.Contains(LogLevel.Warning, "No route matched for 'oauth2redirect/applepie' and no default handler"));
    }

    [Fact]
    public void An_apple_link_without_a_pending_sign_in_is_not_published()
    {
        // True only means that a route took the link. The handler found no sign-in begun through
        // the guard, so nothing is left pending on the bus.
        Assert.True(DeepLinkManager.Handle("tesmora.zibbetgame://oauth2redirect/apple?session_id=forged"));
        Assert.False(DeepLinkBus.AppleCallback.HasPending);
    }

    [Fact]
    public void A_pending_sign_in_accepts_one_link_and_expires()
    {
        AppleSignInGuard.Begin(expirySeconds: 60);
        Assert.True(AppleSignInGuard.TryConsume());
        Assert.False(AppleSignInGuard.TryConsume());
        AppleSignInGuard.Begin(expirySeconds: 60);
        // 61 seconds pass against an expiry of 60, so the second sign-in is refused for its age,
        // whereas the first was refused on its second use.
        _now += 61;
        Assert.False(AppleSignInGuard.TryConsume());
    }

    [Fact]
    public void Query_keeps_the_last_duplicate_and_drops_empty_keys()
    {
        // Traced: a=2 replaces a=1, the empty part between the ampersands and the part =3 have no
        // key and are dropped, b without a value becomes an empty string, and in c both %20 and
        // the plus sign decode to a space. That leaves three keys.
        var query = DeepLinkManager.ParseQuery("?a=1&a=2&&=3&b&c=x%20y+z");
        Assert.Equal("2", query["a"]);
        Assert.Equal("", query["b"]);
        Assert.Equal("x y z", query["C"]);
        Assert.Equal(3, query.Count);
    }

    [Fact]
    public void Parse_fills_host_segments_and_fragment()
    {
        var link = DeepLinkManager.Parse("tesmora.zibbetgame://host/a%20b/c?x=1#frag")!;
        Assert.Equal("tesmora.zibbetgame", link.Scheme);
        Assert.Equal("host", link.Host);
        Assert.Equal(["a b", "c"], link.PathSegments);
        Assert.Equal("frag", link.Fragment);
        // The redacted form holds the decoded path but neither query nor fragment, which is where
        // secrets such as a session id travel.
        Assert.Equal("tesmora.zibbetgame://host/a b/c", link.Redacted);
    }

    [Fact]
    public void Router_keys_are_trimmed_lower_case_and_overwrites_warn()
    {
        var router = new DeepLinkRouter();
        var hits = new List<string>();
        // Slashes at the ends are trimmed and letters lowered, so this key equals the a/b of the
        // next call, which replaces this handler and logs a warning.
        router.RegisterRoute("/A/B/", _ => hits.Add("first"));
        router.RegisterRoute("a/b", _ => hits.Add("second"));
        Assert.Equal(["a/b"], router.GetRegisteredRoutes());
        Assert.True(_logs.Contains(LogLevel.Warning, "Route 'a/b' is already registered, overwriting"));
        Assert.Throws<ArgumentException>(() => router.RegisterRoute(" ", _ => { }));
        router.RegisterDefault(_ => hits.Add("default"));
        // Host and path together form the route key: host a and segment b give a/b. The host other
        // matches no route and falls to the default handler.
        Assert.True(router.Route(DeepLinkManager.Parse("tesmora.zibbetgame://a/b")));
        Assert.True(router.Route(DeepLinkManager.Parse("tesmora.zibbetgame://other")));
        Assert.Equal(["second", "default"], hits);
    }

    [Fact]
    public void A_launch_link_is_handled_once()
    {
        AppleSignInGuard.Begin();
        // The launch URL has to be set before Bootstrap, which handles it and clears it. The
        // constructor's Bootstrap ran while none was set, so the single log line comes from the
        // call below.
        DeepLinkManager.SetLaunchUrl("tesmora.zibbetgame://oauth2redirect/apple?session_id=1");
        DeepLinkManager.Bootstrap(DeepLinksInitializer.TrustedScheme, DeepLinksInitializer.CreateRouter());
        Assert.Equal(1, _logs.Lines.Count(l => l.StartsWith("[DeepLink] ", StringComparison.Ordinal)));
        Assert.Null(DeepLinkManager.ColdStartUrl());
    }

    /// <summary>
    /// A blank runtime folder, whitespace included, counts as absent, and the socket then goes into
    /// a run folder under the data folder. With neither folder there is no path, and the result is
    /// null.
    /// </summary>
    [Theory]
    [InlineData("/run/user/1000", "/home/p/.local/share/zibbetgame", "/run/user/1000/zibbetgame/deeplink.sock")]
    [InlineData("", "/home/p/.local/share/zibbetgame", "/home/p/.local/share/zibbetgame/run/deeplink.sock")]
    [InlineData(" ", "/data", "/data/run/deeplink.sock")]
    [InlineData("", null, null)]
    public void Without_a_runtime_folder_the_socket_lives_in_the_data_folder(string runtimeDir, string? dataFolder, string? expected) =>
        Assert.Equal(expected, DeepLinkInstanceChannel.DefaultSocketPath(runtimeDir, dataFolder));

    [Fact]
    public void A_socket_path_too_long_for_a_socket_gives_no_channel() =>
        Assert.Null(DeepLinkInstanceChannel.DefaultSocketPath("", "/" + new string('d', 120)));

    [Fact]
    public async Task A_second_instance_forwards_its_link_through_the_user_socket()
    {
        // The GUID keeps parallel runs apart, and the short prefix helps the full path stay within
        // the length limit of a socket address.
        var folder = Path.Combine(Path.GetTempPath(), "zg-dl-" + Guid.NewGuid().ToString("N"));
        var path = DeepLinkInstanceChannel.DefaultSocketPath(folder)!;
        // Without asynchronous continuations the rest of the test, including the disposal of the
        // channel, could run inside the channel's own callback.
        var received = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        using (var channel = DeepLinkInstanceChannel.Listen(path, url => received.TrySetResult(url), null))
        {
            Assert.NotNull(channel);
            // The path has one owner at a time: while the first channel listens, a second Listen
            // gives null, which tells an instance that it is not the first.
            Assert.Null(DeepLinkInstanceChannel.Listen(path, _ => { }, null));
            // Only the owner may enter the folder, so other users cannot reach the socket in it.
            // Windows has no Unix file modes to check.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
            Assert.True(DeepLinkInstanceChannel.TryForward(path, "tesmora.zibbetgame://oauth2redirect/apple?session_id=9"));
            var url = await received.Task.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal("tesmora.zibbetgame://oauth2redirect/apple?session_id=9", url);
        }
        // With the listener disposed there is nobody to take the link, and TryForward reports that
        // with false instead of throwing.
        Assert.False(DeepLinkInstanceChannel.TryForward(path, "tesmora.zibbetgame://x"));
        Directory.Delete(folder, true);
    }

    [Fact]
    public void The_desktop_entry_quotes_the_command_and_passes_the_link_as_one_argument()
    {
        var entry = DeepLinkRegistrar.DesktopEntry("tesmora.zibbetgame", "ZibbetGame", ["/opt/my games/Zib$bet\"s", "100%"]);
        // In the file, the dollar sign and the quote each get two backslashes, because a desktop
        // entry is unescaped once as a string and once more as a quoted argument. A percent sign
        // is doubled so that it is not read as a field code, while %u stays bare because the
        // desktop replaces it with the link.
        Assert.Contains("Exec=\"/opt/my games/Zib\\\\$bet\\\\\"s\" \"100%%\" %u\n", entry);
        Assert.Contains("MimeType=x-scheme-handler/tesmora.zibbetgame;\n", entry);
        Assert.Throws<ArgumentException>(() => DeepLinkRegistrar.EnsureRegistered("  ", "ZibbetGame"));
    }
}
