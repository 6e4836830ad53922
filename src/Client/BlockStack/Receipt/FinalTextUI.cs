using System.Collections;
using System.Globalization;
using Client.Backend.Records;
using Client.Media.Vat;
using Client.Presentation.Localization;
using Client.Presentation.Text;
using Client.Session.Game;
using Client.Session.Hubs;
using Client.Session.Options;
using Client.Sound.Effects;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Localization;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.Routines;
using Client.Session.Shared;

namespace Client.BlockStack.Receipt;

/// <summary>
/// The block's result receipt on a world-space canvas: it rolls out of the block, types its invoice lines, the
/// reward section and the date stamp, and takes the claim (or retry, or credit) that ends the block; then it rolls
/// back in.
/// </summary>
public sealed class FinalTextUI : Component
{
    public const string ReceiptGetTrigger = "ReceiptGet", ReceiptDropTrigger = "ReceiptDrop";

    /// <summary>Raised after a press of the claim button, once the view heard the claim.</summary>
    public event Action? OnClaimClickButton;

    public BlockSessionContext? _sessionContext;
    public Canvas? _canvas;
    public UIButton? _claimButton;
    public RichTextLabel? _buttonTMP;
    public List<RichTextLabel> _rewards = new();
    public RichTextLabel? _blockCountTMP;
    public SceneObject? _buttonRewardsObject;
    public List<SceneObject> _wastedObjects = new();
    public SceneObject? _invoiceContainer;
    public int _siblingIndex;
    public VATAnimator? _receiptVATAnimator;
    public TextTyper? _textTyper;
    /// <summary>Takes the preferred height of the invoice.</summary>
    public RectTransform? _scrollLayoutElement;
    public SceneObject? _checkLayoutGroup;
    public Template? _dashedObject, _noneObject, _noneHalfObject, _finalResultTemplate, _finalResultBoldTemplate;
    public FinalResultTemplate? _blocksCredit;
    public SceneObject? _blocksCreditDash;
    public Color _winButtonColor = Color.FromHex("#3FAF6C");
    public Color _loseButtonColor = Color.FromHex("#C8553D");
    public RichTextLabel? _dateText, _timeText;
    /// <summary>The captions; those of the "UI" table in the selected locale, read for every receipt, when null.</summary>
    public ReceiptTexts? Texts;
    /// <summary>The paper's fixed labels (title, block caption, reward caption, lost stamp), captioned per receipt.</summary>
    public RichTextLabel? _titleTMP, _blockCaptionTMP, _rewardCaptionTMP, _lostStampTMP;
    public float _discardCost = 1f;
    /// <summary>Longest letter-by-letter erase after a claim (scaled by the animation speed); what is left then goes at once.</summary>
    public float _putAwayEraseSeconds = 0.3f;
    public CalculatedBlock _debugBlockResult = new();

    /// <summary>Names zibbets and layouts on the invoice: the game's localised names.</summary>
    public ReceiptNames Names = new();
    /// <summary>A developer scene's own namers in place of <see cref="Names"/>.</summary>
    public Func<Zibbet, string>? DescribeZibbet;
    public Func<IReadOnlyList<Card>, string>? ComboName;
    /// <summary>Texts and the selected locale of the captions; the game's service when null.</summary>
    public LocalizationService? Localization;
    /// <summary>The block model's animation triggers ("ReceiptGet", "ReceiptDrop").</summary>
    public Action<string>? FireBlockTrigger;
    /// <summary>The stamp's clock: local wall time (a stamp for the player, not a game timer).</summary>
    public Func<DateTime> Now = () => DateTime.Now;

    private readonly List<ResultInfo> _resultInfos = new();
    private readonly List<SceneObject> _finalResults = new();
    private CalculatedBlock _blockResult = new();
    private ReceiptTexts? _texts;
    private object? _block;
    private bool _claimed;

    public IReadOnlyList<ResultInfo> ResultInfos => _resultInfos;
    public CalculatedBlock BlockResult => _blockResult;
    public float PreferredHeight { get; private set; }
    public bool IsPuttingAway { get; private set; }

    /// <summary>The paper is out and typed, and its claim button waits for a press.</summary>
    public bool CanClaim => IsPrinted && !_claimed && _claimButton is { SceneObject.ActiveInHierarchy: true };

    /// <summary>The last <see cref="Init"/> has rolled the paper out and typed it.</summary>
    public bool IsPrinted { get; private set; }

    private SceneObject? ReceiptModel => _receiptVATAnimator?.SceneObject.Parent;

    protected override void Start()
    {
        if (_canvas != null && _sessionContext?.Camera is { } camera) _canvas.EventCamera = camera;
        if (_claimButton is { } button) Subscribe(OnClickClaimButton, h => button.OnClick += h, h => button.OnClick -= h);
        if (_sessionContext is { } context)
            Subscribe<Action<GameData>>(_ => _checkLayoutGroup?.SetActive(false), h => context.LocalGameEvents.OnBlockStarted += h,
                h => context.LocalGameEvents.OnBlockStarted -= h);
    }

    public void SetPlayerBlock(object block) => _block = block;

    public void DebugInit() => StartRoutine(Init(_debugBlockResult));

    public IEnumerator Init(CalculatedBlock blockResult)
    {
        _blockResult = blockResult;
        _claimed = false;
        IsPrinted = false;
        // The button comes with the paper: it shows once the paper has rolled out.
        _claimButton?.SceneObject.SetActive(false);
        var total = blockResult.reward?.total ?? 0;
        foreach (var text in _rewards) SetText(text, total.ToString(CultureInfo.CurrentCulture));
        SetText(_blockCountTMP, blockResult.height.ToString(CultureInfo.CurrentCulture));
        var won = blockResult.finalized;
        _buttonRewardsObject?.SetActive(won);
        foreach (var wasted in _wastedObjects) wasted.SetActive(!won);
        var texts = _texts = Texts ?? ReceiptTexts.FromTable(Localization ?? GameLocalization.Service);
        SetText(_titleTMP, texts.Shape(texts.Title));
        SetText(_blockCaptionTMP, texts.Shape(texts.BlockCaption));
        SetText(_rewardCaptionTMP, texts.Shape(texts.RewardCaption));
        SetText(_lostStampTMP, texts.Shape(texts.LostStamp));
        if (_buttonTMP != null) _buttonTMP.Text = texts.Shape(total < 0 ? texts.GetCredit : won ? texts.ClaimReward : texts.Retry);
        if (_claimButton?.TargetGraphic is { } graphic) graphic.Color = won ? _winButtonColor : _loseButtonColor;

        ReceiptModel?.SetActive(true);
        FireBlockTrigger?.Invoke(ReceiptGetTrigger);
        SoundsEvents.RaiseReceiptGet();
        _textTyper?.EraseAllFast();
        if (_receiptVATAnimator != null) yield return _receiptVATAnimator.PlayFinishedAnimation(0);

        _checkLayoutGroup?.SetActive(true);
        _claimButton?.SceneObject.SetActive(_sessionContext?.Mode != GameSessionController.GameMode.Spectator);
        InitRewards(blockResult);
        SetDate();
        _textTyper?.EraseAllFast();
        var typing = _textTyper?.TypeAll();
        if (SFXPlayer.Instance is { } player)
        {
            if (won) player.PlayWinSFX();
            else player.PlayLoseSFX();
        }
        if (typing != null) yield return typing;
        IsPrinted = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[FinalTextUI] Printed block {0}: {1} lines, button \"{2}\"", blockResult.height,
            _resultInfos.Count, _buttonTMP?.Text ?? ""));
    }

    private void SetText(RichTextLabel? label, string value)
    {
        if (label == null) return;
        label.Text = value;
        if (_textTyper?.textElements.Contains(label) == true) _textTyper.UpdateOriginalTexts(label, value);
    }

    private void InitRewards(CalculatedBlock blockResult)
    {
        var store = _sessionContext?.PlayerInfoStorage;
        var invoice = new ReceiptInvoice
        {
            Texts = _texts ?? Texts ?? new ReceiptTexts(),
            IntermediateScores = store?.LastIntermediateScores ?? [],
            MultFormulas = store?.LastMultFormulas ?? [],
            ComboMultipliers = store?.LastComboMultipliers ?? [],
            DiscardsCount = store == null ? null : UnspentDiscards(store, blockResult),
            DiscardCost = _discardCost,
            Describe = DescribeZibbet ?? Names.Describe,
            ComboName = ComboName ?? Names.ComboName,
        };
        var result = invoice.Build(blockResult);
        var credit = result.CreditLine != null;
        _blocksCredit?.SceneObject.SetActive(credit);
        _blocksCreditDash?.SetActive(credit);
        if (result.CreditLine is { } line) _blocksCredit?.Init(line);
        PreferredHeight = result.PreferredHeight;
        if (_scrollLayoutElement != null) _scrollLayoutElement.SizeDelta = _scrollLayoutElement.SizeDelta with { Y = result.PreferredHeight };
        _resultInfos.Clear();
        _resultInfos.AddRange(result.Lines);
        SetRewards();
    }

    /// <summary>
    /// The discards the block left unspent, which the reward pays for: the store follows the own game's discards as
    /// they are made, but a watched game's discards reach the view only in its block's record (one pile per discard),
    /// so the smaller of the two counts is the one both the line and the engine's total stand on.
    /// </summary>
    internal static int UnspentDiscards(PlayerInfoStorage store, CalculatedBlock block)
    {
        var left = store.DiscardsCount;
        // A store that never saw the block start (a canned view) has only its count to go by.
        if (block.discards is { } piles && store.DiscardsAtBlockStart >= left) left = Math.Min(left, store.DiscardsAtBlockStart - piles.Count);
        return Math.Max(0, left);
    }

    private void SetRewards()
    {
        foreach (var old in _finalResults)
        {
            if (_textTyper != null)
                foreach (var text in old.GetComponentsInChildren<RichTextLabel>(includeInactive: true)) _textTyper.RemoveText(text);
            SceneObject.Destroy(old);
        }
        _finalResults.Clear();
        if (_invoiceContainer == null) return;
        for (var k = 0; k < _resultInfos.Count; k++)
        {
            var info = _resultInfos[k];
            var template = info.ResultType switch
            {
                ResultType.Dashed => _dashedObject,
                ResultType.None => _noneObject,
                ResultType.NoneHalf => _noneHalfObject,
                ResultType.Red => null,
                _ => info.IsBold ? _finalResultBoldTemplate : _finalResultTemplate,
            };
            SceneObject? line = null;
            if (template != null) line = SceneObject.Instantiate(template, _invoiceContainer);
            else if (info.ResultType == ResultType.Red && _blocksCredit != null) line = SceneObject.Instantiate(CreditTemplate(), _invoiceContainer);
            if (line == null) continue;
            line.GetComponent<FinalResultTemplate>()?.Init(info);
            line.SiblingIndex = k + _siblingIndex;
            if (_textTyper != null)
                foreach (var text in line.GetComponent<FinalResultTemplate>()?.GetTMPs() ?? []) _textTyper.AddText(text);
            _finalResults.Add(line);
        }
    }

    // A red line is a copy of the credit line (no line of the invoice is red today).
    private Template CreditTemplate() => _finalResultBoldTemplate ?? _finalResultTemplate!;

    private void SetDate()
    {
        var now = Now();
        // English month names and AM/PM have no place on an Arabic or Persian receipt: there it is all digits.
        bool digits = CustomUtils.IsArabicOrPersianLocale();
        if (_dateText != null) _dateText.Text = now.ToString(digits ? "dd/MM/yy" : "MMMdd\\'yy", CultureInfo.InvariantCulture).ToUpperInvariant();
        if (_timeText != null) _timeText.Text = now.ToString(digits ? "HH:mm" : "hh:mmtt", CultureInfo.InvariantCulture).ToUpperInvariant();
        _textTyper?.AddText(_dateText);
        _textTyper?.AddText(_timeText);
    }

    public void OnClickClaimButton()
    {
        // One claim per receipt: the button goes with the paper.
        if (_claimed) return;
        _claimed = true;
        _claimButton?.SceneObject.SetActive(false);
        StartRoutine(CheckAnimation());
        _sessionContext?.LocalUIEvents.RaiseClaimRewardClicked();
        OnClaimClickButton?.Invoke();
    }

    private IEnumerator CheckAnimation()
    {
        IsPuttingAway = true;
        if (_textTyper is { } typer)
        {
            // The typer takes a frame per letter at least: on a slow frame clock the paper's longest line kept it out
            // for seconds after the claim, over the block already finishing behind it and into the next block.
            var erasing = typer.EraseAll();
            yield return Wait.While(() => erasing.IsRunning, AnimationTimings.GetSeconds(_putAwayEraseSeconds));
            // Cleared by hand, not through the typer's fast erase: that would keep the half-erased texts as the full
            // ones. The erase then ends at its next step, before a next receipt types.
            foreach (var text in typer.textElements) text.Text = "";
            yield return erasing;
        }
        _checkLayoutGroup?.SetActive(false);
        _receiptVATAnimator?.NextAnimation();
        FireBlockTrigger?.Invoke(ReceiptDropTrigger);
        SoundsEvents.RaiseReceiptDrop();
        if (_receiptVATAnimator != null) yield return _receiptVATAnimator.PlayFinishedAnimation(0);
        ReceiptModel?.SetActive(false);
        _receiptVATAnimator?.RestartAnimationList();
        IsPuttingAway = false;
    }
}
