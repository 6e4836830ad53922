/*
 * Subscribes one handler to six UI events, the opening and closing of shop, run information and
 * deck, and answers each by asking the context's CameraShake for the profile named in
 * _shakeProfileName.
 */
using Client.Session.Game;
using Runtime.Core;

namespace Client.GamePanels.Shake;

/// <summary>Shakes the view's camera with one profile whenever the shop, the run information or the deck opens or closes.</summary>
public sealed class CameraShakeDeckOpen : Component
{
    public string _shakeProfileName = "";
    public BlockSessionContext? _blockSessionContext;

    protected override void Awake()
    {
        // The hub is read once here, so the context must be set before Awake; without a hub
        // nothing is subscribed.
        var events = _blockSessionContext?.LocalUIEvents;
        if (events == null) return;
        Subscribe<Action>(OnDeskOpen, h => events.OnShopOpened += h, h => events.OnShopOpened -= h);
        Subscribe<Action>(OnDeskOpen, h => events.OnSessionInfoOpenClicked += h, h => events.OnSessionInfoOpenClicked -= h);
        Subscribe<Action>(OnDeskOpen, h => events.OnShowDeckClicked += h, h => events.OnShowDeckClicked -= h);
        Subscribe<Action>(OnDeskOpen, h => events.OnShopClosed += h, h => events.OnShopClosed -= h);
        Subscribe<Action>(OnDeskOpen, h => events.OnSessionInfoCloseClicked += h, h => events.OnSessionInfoCloseClicked -= h);
        Subscribe<Action>(OnDeskOpen, h => events.OnHideDeckClicked += h, h => events.OnHideDeckClicked -= h);
    }

    /// <summary>
    /// CameraShake is looked up at each event, and a new shake ends a running one.
    /// </summary>
    public void OnDeskOpen() => _blockSessionContext?.CameraShake?.Shake(_shakeProfileName);
}
