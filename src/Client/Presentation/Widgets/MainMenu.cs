using Runtime.Core;

namespace Client.Presentation.Widgets;

/// <summary>Holds the main menu's current screen for scenes; no behaviour of its own.</summary>
internal sealed class MainMenu : Component
{
    public SceneObject? _currentScreen;
}
