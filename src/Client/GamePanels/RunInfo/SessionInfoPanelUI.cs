/*
 * Drives the two tabs and the close button of the run information panel. Start binds the three
 * clicks, selects the main tab and, a frame later, has SessionInfoController filter its rows. A
 * tab click goes through SwitchTab, which keeps isMainTabActive, the button faces and the shown
 * rows in step. Closing only raises an event on the view's UI hub; the controller listens there
 * and toggles the sliding panel.
 */
using Client.GamePanels.PanelKit;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Tasks;

namespace Client.GamePanels.RunInfo;

/// <summary>Run information's close button and its two tabs, the main combinations and the secret ones.</summary>
public sealed class SessionInfoPanelUI : Component
{
    public BlockSessionContext? _sessionContext;
    public SessionInfoController? _sessionInfoController;
    public UIButton? closeButton;
    public UIButton? _mainCombosButton;
    public Texture? _mainComboSpriteActive, _mainComboSpriteDisable, _mainComboSpriteHover;
    public UIButton? _secretCombosButton;
    public Texture? _secretComboSpriteActive, _secretComboSpriteDisable, _secretComboSpriteHover;
    public bool isMainTabActive = true;

    public IPanelSounds Sounds { get; set; } = SfxPanelSounds.Shared;

    protected override void Start()
    {
        PanelClicks.Bind(this, closeButton, OnCloseClicked);
        PanelClicks.Bind(this, _mainCombosButton, OnMainButtonClicked);
        PanelClicks.Bind(this, _secretCombosButton, OnSecretButtonClicked);
        isMainTabActive = true;
        UpdateButtonStates();
        ShowAfterFrame().Forget("[SessionInfoPanelUI] ShowAfterFrame");
    }

    // The rows are made on the controller's first frame too: they are sorted into tabs once that frame ended.
    private async Task ShowAfterFrame()
    {
        try
        {
            // The wait is tied to this component's destruction: if that comes first, the wait is
            // cancelled, ShowCombos is skipped and the catch below just logs it.
            await FrameTask.NextFrame(DestroyCancellationToken);
            _sessionInfoController?.ShowCombos(true);
        }
        catch (OperationCanceledException)
        {
            Log.Info("[OperationCanceledException] SessionInfoPanelUI.ShowAfterFrame");
        }
    }

    public void OnCloseClicked() => _sessionContext?.LocalUIEvents.RaiseSessionInfoClose();

    public void OnMainButtonClicked() => SwitchTab(true, "Main", "main");

    public void OnSecretButtonClicked() => SwitchTab(false, "Secret", "secret");

    private void SwitchTab(bool main, string button, string tab)
    {
        Log.Info(button + " button clicked. Current state: isMainTabActive = " + (isMainTabActive ? "True" : "False"));
        // Clicking the tab already shown plays the refusal sound and leaves rows and faces alone.
        if (isMainTabActive == main)
        {
            Log.Info("Already on " + tab + " tab - playing 'not enough money' sound");
            Sounds.NotEnoughMoney();
            return;
        }
        Log.Info("Switching to " + tab + " tab - playing tab switch sound");
        Sounds.ComboTabSwitch();
        // The flag has to change before UpdateButtonStates, which reads it to pick both faces.
        isMainTabActive = main;
        UpdateButtonStates();
        _sessionInfoController?.ShowCombos(main);
    }

    private void UpdateButtonStates()
    {
        Look(_mainCombosButton, isMainTabActive, _mainComboSpriteActive, _mainComboSpriteDisable, _mainComboSpriteHover);
        Look(_secretCombosButton, !isMainTabActive, _secretComboSpriteActive, _secretComboSpriteDisable, _secretComboSpriteHover);
    }

    /// <summary>
    /// The current tab wears its disable texture, also under the pointer; the other wears active
    /// and turns to hover. With main current, main gets disable and secret gets active. A missing
    /// texture leaves the graphic's present picture in place, though NormalSprite still becomes
    /// null.
    /// </summary>
    private static void Look(UIButton? button, bool current, Texture? active, Texture? disable, Texture? hover)
    {
        if (button == null) return;
        var image = current ? disable : active;
        button.NormalSprite = image;
        if (button.TargetGraphic is UIImage target && image != null) target.Texture = image;
        button.SpriteState = button.SpriteState with { HighlightedSprite = current ? disable : hover };
    }
}
