using Client.Session.Hubs;

namespace Client.Session.DeepLinks;

/// <summary>The channels on which the sign-in screens hear their return links.</summary>
internal static class DeepLinkBus
{
    public static EventChannel<DeepLinkManager.DeepLink> AppleCallback { get; private set; } = new();

    /// <summary>Nothing publishes here yet.</summary>
    public static EventChannel<DeepLinkManager.DeepLink> GoogleCallback { get; private set; } = new();

    internal static void ResetForTests()
    {
        AppleCallback = new EventChannel<DeepLinkManager.DeepLink>();
        GoogleCallback = new EventChannel<DeepLinkManager.DeepLink>();
    }
}
