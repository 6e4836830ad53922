using Client.BlockStack.Scroller;
using Client.Session.Game;
using Runtime.Core;

namespace Client.BlockStack.Controls;

/// <summary>Shows the scroll-to-player controls only while another block than the own one is centred and the player may act.</summary>
public sealed class ScrollToPlayerPresence : Component
{
    public SlotsScrollController? _slotsScrollController;
    public List<SceneObject> _controls = [];

    protected override void LateUpdate()
    {
        var scroller = _slotsScrollController;
        var show = scroller?.Context is { State: GameState.WaitingForPlayerInput } && scroller.PlayerPosition >= 0 && !scroller.PlayerSelected && !scroller.IsSpinning;
        foreach (var control in _controls)
            if (control.ActiveSelf != show) control.SetActive(show);
    }
}
