using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.GamePanels.Spectator;

/// <summary>Shows the bar's picture and takes its clicks only while the view watches another game.</summary>
public sealed class SpectatorBarVisibility : Component
{
    public BlockSessionContext? SessionContext { get; set; }

    public bool Shown { get; private set; } = true;

    protected override void Update()
    {
        var spectator = SessionContext?.Mode == GameSessionController.GameMode.Spectator;
        if (spectator == Shown) return;
        Shown = spectator;
        // The bar's object keeps running so it sees the mode change back; its children carry the picture and the buttons.
        if (GetComponent<UIImage>() is { } face) face.Enabled = spectator;
        foreach (var child in SceneObject.Children) child.SetActive(spectator);
    }
}
