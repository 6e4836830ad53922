/*
 * Holds the state and look of one combination row. InitSection fills the row and can be called
 * again to show another combination or chain state, while a language change rewrites only its
 * texts. Pointer events swap the background and drive a tooltip, which reads the row it is handed.
 * The scene references are nullable, and a missing one simply leaves that piece out.
 */
using Client.Backend.Records;
using Client.CardTable.Data;
using Client.GamePanels.Combo;
using Client.Presentation.Localization;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Localization;
using Runtime.Rendering;

namespace Client.GamePanels.RunInfo;

/// <summary>One row of run information: icon, name, permanent multiplier, background, chained look and, while pressed, its tooltip.</summary>
public sealed class RunInfoComboUISection : Component, ICanvasPointerHandler
{
    public ComboUIVisual? _comboUIVisual;
    public UILabel? _comboName, _comboMult;
    public UIImage? _comboIcon, _backgroundImage;
    public Texture? _backgroundChained, _backgroundDefault, _backgroundHover;
    public Color _textColor = Color.White;
    public Color _textChainedColor = Color.FromHex("#E07A70");
    public RunInfoTooltip? _tooltip;
    /// <summary>
    /// Remembered from InitSection so that the background can be restored after the pointer has
    /// changed it.
    /// </summary>
    private bool _isChained;
    private BlockSessionContext? _sessionContext;

    public Combination Combination { get; private set; } = Combination.None;
    public string Description { get; private set; } = "";
    public bool IsChained => _isChained;
    public bool TooltipShown { get; private set; }
    public string MultText => _comboMult?.Text ?? "";
    public string NameText => _comboName?.Text ?? "";
    public Texture? Background => _backgroundImage?.Texture;

    public void SetContext(BlockSessionContext? context) => _sessionContext = context;

    protected override void Awake()
    {
        // Kept in a local so that the handler is removed from the same service it was added to.
        var localization = GameLocalization.Service;
        Subscribe<Action<Locale>>(UpdateLocalizedText, h => localization.LocaleChanged += h, h => localization.LocaleChanged -= h);
    }

    /// <summary>The name and the tooltip's description in the new language; the rest of the row stays.</summary>
    public void UpdateLocalizedText(Locale locale)
    {
        // Before InitSection has run the row holds None, so there is nothing to translate.
        if (Combination == Combination.None) return;
        if (_comboName != null) _comboName.Text = CombinationTexts.Name(Combination);
        Description = Describe(Combination);
    }

    /// <summary>
    /// Gives an empty text when the card storage is not there or has no entry for the combination.
    /// </summary>
    private static string Describe(Combination combination) =>
        CardsInfoStorage.Instance is { } storage && storage.GetCategoryInfo(combination) is { } info
            ? storage.CombinationsInfoStorage.GetLocalizedDescription(info)
            : "";

    /// <summary>
    /// Sets everything that depends on the combination or the chain together. The multiplier
    /// arrives as finished text and is shown unchanged.
    /// </summary>
    public void InitSection(Combination name, string mult, bool isChained)
    {
        Combination = name;
        if (_backgroundImage != null) _backgroundImage.Texture = isChained ? _backgroundChained : _backgroundDefault;
        _comboUIVisual?.ChangeChainStatus(isChained);
        _isChained = isChained;
        if (_comboName != null)
        {
            _comboName.Text = CombinationTexts.Name(name);
            _comboName.Color = isChained ? _textChainedColor : _textColor;
        }
        if (_comboMult != null) _comboMult.Text = mult;
        // Without storage or an entry the icon is cleared, so a reused row does not keep the
        // picture of its previous combination.
        if (_comboIcon != null) _comboIcon.Texture = CardsInfoStorage.Instance?.GetCategoryInfo(name)?.CombinationIcon;
        Description = Describe(name);
    }

    public void OnPointerDown()
    {
        _tooltip?.Show(this);
        // Stays false for a row without a tooltip, so a later release has nothing to hide.
        TooltipShown = _tooltip != null;
        if (_backgroundImage != null) _backgroundImage.Texture = _backgroundHover;
    }

    public void OnPointerUp()
    {
        HideTooltip();
        if (_backgroundImage != null) _backgroundImage.Texture = _backgroundDefault;
    }

    /// <summary>
    /// Leaving the row ends a press as well: the tooltip goes even though the pointer button may
    /// still be down.
    /// </summary>
    public void OnPointerExit()
    {
        HideTooltip();
        if (_backgroundImage != null) _backgroundImage.Texture = _isChained ? _backgroundChained : _backgroundDefault;
    }

    public void OnPointerEnter()
    {
    }

    public void OnPointerClick()
    {
    }

    private void HideTooltip()
    {
        // Rows can share one tooltip, so only the row that showed it may hide it; otherwise merely
        // moving across another row would close it.
        if (!TooltipShown) return;
        _tooltip?.Hide(this);
        TooltipShown = false;
    }
}
