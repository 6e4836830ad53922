using Client.GamePanels.PanelKit;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;

namespace Client.GamePanels.Deck;

/// <summary>The deck overview's close button and its two mode buttons, full deck and remaining cards.</summary>
public sealed class DeckInfoPanelUI : Component
{
    public BlockSessionContext? _sessionContext;
    public UIButton? fullModeButton, remainingModeButton, closeButton;
    public DeckInfoController? deckInfoController;
    public bool isFullModeActive = true;

    public IPanelSounds Sounds { get; set; } = SfxPanelSounds.Shared;

    protected override void Awake()
    {
        PanelClicks.Bind(this, closeButton, OnCloseClicked);
        PanelClicks.Bind(this, fullModeButton, HandleFullModeClick);
        PanelClicks.Bind(this, remainingModeButton, HandleRemainingModeClick);
        isFullModeActive = deckInfoController?.FullMode ?? true;
        UpdateButtons();
    }

    public void OnCloseClicked() => _sessionContext?.LocalUIEvents.RaiseHideDeckClicked();

    public void HandleFullModeClick() => Handle(true, "full");

    public void HandleRemainingModeClick() => Handle(false, "remaining");

    // A mode button reads as pressable exactly while the other mode is on; pressing the current mode is refused.
    private void Handle(bool fullMode, string name)
    {
        if (isFullModeActive != fullMode)
        {
            Log.Info("Switching to " + name + " mode - playing deck mode switch sound");
            Sounds.DeckModeSwitch();
            SwitchToMode(fullMode);
        }
        else
        {
            Log.Info("Already on " + name + " mode - playing 'not enough money' sound");
            Sounds.NotEnoughMoney();
        }
    }

    public void SwitchToMode(bool fullMode)
    {
        isFullModeActive = fullMode;
        deckInfoController?.SwitchShowMode();
        UpdateButtons();
    }

    private void UpdateButtons()
    {
        Look(fullModeButton, !isFullModeActive);
        Look(remainingModeButton, isFullModeActive);
    }

    // The button of the current mode shows as the current tab; its clicks still arrive and are answered above.
    private static void Look(UIButton? button, bool pressable)
    {
        if (button == null) return;
        var face = PanelArt.Tab(current: !pressable);
        button.NormalSprite = face;
        if (button.TargetGraphic is UIImage image) image.Texture = face;
        button.SpriteState = button.SpriteState with { HighlightedSprite = pressable ? PanelArt.Tab(false, hover: true) : face };
    }
}
