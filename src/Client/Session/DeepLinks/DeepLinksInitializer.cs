/*
 * Builds the router and hands it to DeepLinkManager when the component awakes. The routes must be
 * registered before Bootstrap, because that call handles a waiting launch link at once.
 */
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;

namespace Client.Session.DeepLinks;

/// <summary>Sets up the deep-link intake at app start with the route of the Apple sign-in return.</summary>
internal sealed class DeepLinksInitializer : Component
{
    public const string TrustedScheme = "tesmora.zibbetgame";
    public const string AppleRoute = "oauth2redirect/apple";

    public string _trustedSchemeBase = TrustedScheme;
    private DeepLinkRouter? _router;

    public DeepLinkRouter? Router => _router;

    protected override void Awake()
    {
        _router = CreateRouter();
        DeepLinkManager.Bootstrap(_trustedSchemeBase, _router);
    }

    public static DeepLinkRouter CreateRouter()
    {
        var router = new DeepLinkRouter();
        router.RegisterRoute(AppleRoute, link =>
        {
            // The pending sign-in is used up before publishing, so a repeated return link reaches
            // no subscriber, though Route still reports it as handled.
            if (AppleSignInGuard.TryConsume()) DeepLinkBus.AppleCallback.Publish(link);
        });
        return router;
    }

    public void OnDeepLink(DeepLinkManager.DeepLink link) =>
        Log.Info("[DeepLinksInitializer] Received deep link (legacy mode): " + link.Redacted);
}
