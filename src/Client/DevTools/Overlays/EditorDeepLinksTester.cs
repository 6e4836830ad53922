using Runtime.Core;

namespace Client.DevTools.Overlays;

/// <summary>Holds a deep link a developer tries from the development environment; a running game does nothing with it.</summary>
public sealed class EditorDeepLinksTester : Component
{
    public string _testDeepLink = "tesmora.zibbetgame://open";
}
