using Client.Session.Hubs;
using Runtime.Core;

namespace Client.Session.DeepLinks;

/// <summary>The channels on which the sign-in screens hear their return links.</summary>
internal static class DeepLinkBus
{
    // Tests put this state back through the one registry of static resets.
    static DeepLinkBus() => StaticResets.Register(nameof(DeepLinkBus), ResetStatics);

    public static EventChannel<DeepLinkManager.DeepLink> AppleCallback { get; private set; } = new();

    /// <summary>Nothing publishes here yet.</summary>
    public static EventChannel<DeepLinkManager.DeepLink> GoogleCallback { get; private set; } = new();

    private static void ResetStatics()
    {
        AppleCallback = new EventChannel<DeepLinkManager.DeepLink>();
        GoogleCallback = new EventChannel<DeepLinkManager.DeepLink>();
    }
}
