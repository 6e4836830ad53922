/*
 * Connects the bar's buttons and readouts to the session's events and to the view's hand. Clicks
 * go either to the hand, whose answer is logged and sounded, or to the session's UI events, and
 * both ways are barred while spectating. Update polls the selected card count and, together with
 * the discard events, decides which buttons are usable. The balance has two paths that share
 * _prevBalance and _waitingAnimation: UpdateBalanceDisplay shows a value at once, while
 * UpdateBalanceWithParticles counts up with the coins and holds other updates back meanwhile.
 */
using System.Collections;
using System.Globalization;
using Client.Backend.Records;
using Client.Presentation.Widgets;
using Client.Session.Game;
using Client.Sound.Effects;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.Routines;
using Runtime.Tweens;
using Runtime.Tasks;

namespace Client.GamePanels.Gameplay;

/// <summary>
/// The bar under the player's hand: play, discard, shop, run information, deck and sort buttons, the remaining
/// discards and the balance in compact form. A drop of the balance flashes red; the rise after a played layout
/// counts up one eighth per coin that reaches the readout.
/// </summary>
internal sealed class GameplayPanelUI : Component
{
    /// <summary>
    /// The index is the number of divisions by 1000 made in GetCorrectBalance. A long ends near 9.2
    /// × 10^18, which takes six divisions and reaches "Qi".
    /// </summary>
    private static readonly string[] Suffixes = ["", "K", "M", "B", "T", "Q", "Qi", "Sx", "Sp", "Oc", "No", "Dc"];

    public BlockSessionContext? _sessionContext;
    public UIImage? shopBackground;
    public SlidingPanel? _deskSlidingPanel;
    public ICoinsParticles? _coinsParticlesManage;
    public UIButton? playButton, discardButton, openShopButton, openSessionInfoButton, showDeckButton, switchSortTypeButton;
    public RichTextLabel? playButtonText, discardButtonText, shopButtonText, remainingDiscardsText, balanceText;
    public Texture? _discardDisabledSprite, _discardDisabledNoDiscardSprite;
    public Color activeButtonColor = Color.FromHex("#1B1F2B");
    public Color inactiveButtonColor = Color.FromHex("#7A7F8C");
    public Color activeShopColor = Color.FromHex("#5BC0A8");
    public Color activeShopBackgroundColor = Color.FromHex("#1F4A40");
    public Color inactiveShopColor = Color.FromHex("#8C93A1");
    public Color inactiveActiveShopBackgroundColor = Color.FromHex("#262B36");
    public AnimateScaleButtonUI? _produceButtonAnimateScale;
    public float targetScale = 1.2f;
    public float upDuration = 0.1f;
    public float downDuration = 0.15f;
    /// <summary>Length of the shop look animation (the desk's own animation time).</summary>
    public float deskAnimationDuration = 0.3f;

    /// <summary>
    /// Starts at -1 so that even a count of 0 differs in the first Update and sets the buttons
    /// once.
    /// </summary>
    private int _prevSelectedCardsCount = -1;
    private int _remainingDiscards;
    /// <summary>
    /// The balance last put on display; a new value is judged a drop or a rise against it, and the
    /// count-up starts from it.
    /// </summary>
    private long _prevBalance;
    /// <summary>
    /// While true, UpdateBalanceDisplay ignores its calls. The count-up lowers it briefly for each
    /// of its own steps.
    /// </summary>
    private bool _waitingAnimation;
    private float balanceStep;
    /// <summary>
    /// Running value of the count-up, kept with its fraction so that the steps do not lose the part
    /// cut off for display.
    /// </summary>
    private float cacheBalance;
    private Tween? _shopTween;

    /// <summary>
    /// May stay null: then Update does nothing and the play, discard and sort buttons have no
    /// effect.
    /// </summary>
    internal IGameplayHand? Hand { get; set; }

    public bool InShopVisualCoroutine { get; private set; }
    public bool WaitingAnimation => _waitingAnimation;
    public int RemainingDiscards => _remainingDiscards;

    private bool Spectating => _sessionContext?.Mode == GameSessionController.GameMode.Spectator;

    /// <summary>
    /// The buttons, desk panel and context must be assigned by now, since handlers are attached
    /// only to those present here.
    /// </summary>
    protected override void Awake()
    {
        if (_deskSlidingPanel is { } desk)
            Subscribe<Action<bool>>(OnPanelStateChanged, h => desk.OnChangeState += h, h => desk.OnChangeState -= h);
        Bind(playButton, () => PlayAsync().Forget("[GameplayPanelUI] Play"));
        Bind(discardButton, () => DiscardAsync().Forget("[GameplayPanelUI] Discard"));
        Bind(openShopButton, () => Unless(c => c.LocalUIEvents.RaiseShopOpened()));
        Bind(openSessionInfoButton, () => Unless(c => c.LocalUIEvents.RaiseSessionInfoOpen()));
        Bind(showDeckButton, () => Unless(c => c.LocalUIEvents.RaiseShowDeckClicked()));
        Bind(switchSortTypeButton, () => Unless(_ => Hand?.SwitchSortType()));
        if (_sessionContext is { } context)
        {
            var hub = context.LocalGameEvents;
            // A block that starts without discard data shows 0 discards left.
            Subscribe<Action<GameData>>(d => UpdateRemainingDiscardsDisplay(d.discards?.unspent ?? 0), h => hub.OnBlockStarted += h, h => hub.OnBlockStarted -= h);
            Subscribe<Action<int>>(UpdateRemainingDiscardsDisplay, h => hub.OnRemainingDiscardsChanged += h, h => hub.OnRemainingDiscardsChanged -= h);
            Subscribe<Action<long>>(UpdateBalanceDisplay, h => hub.OnBalanceChanged += h, h => hub.OnBalanceChanged -= h);
            Subscribe<Action<GameState>>(OnStateChanged, h => context.OnStateChanged += h, h => context.OnStateChanged -= h);
            Subscribe(ParticleTrigger, h => context.ScrollEvents.OnParticlesTrigger += h, h => context.ScrollEvents.OnParticlesTrigger -= h);
        }
        if (balanceText != null) balanceText.Text = "0";
    }

    private void Bind(UIButton? button, Action onClick)
    {
        if (button != null) Subscribe(onClick, h => button.OnClick += h, h => button.OnClick -= h);
    }

    /// <summary>
    /// Mode and context are read at the click, not when the button is bound, so a view that begins
    /// spectating later is barred too.
    /// </summary>
    private void Unless(Action<BlockSessionContext> action)
    {
        if (Spectating || _sessionContext is not { } context) return;
        action(context);
    }

    /// <summary>
    /// The sound is handed over as a delegate because whether it plays is known only after the hand
    /// has answered.
    /// </summary>
    internal async Task PlayAsync()
    {
        if (Spectating || Hand == null) return;
        Answer("Play", await Hand.PlayHand(), static p => p.PlayCardPlaySFX());
    }

    internal async Task DiscardAsync()
    {
        if (Spectating || Hand == null) return;
        Answer("Discard", await Hand.DiscardHand(), static p => p.PlayDiscardHandSFX());
    }

    private void Answer(string move, GameActionResult result, Action<SFXPlayer> success)
    {
        // One line per answered press, so the log says what the bar's button did.
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[GameplayPanelUI] {0}: {1} {2}", move, (int)result.Result, result.Message));
        switch (result.Result)
        {
            case GameActionResults.Success:
                if (SFXPlayer.Instance is { } player) success(player);
                break;
            // Expected refusals of a move: the log line above is their only trace, with no sound
            // and no error.
            case GameActionResults.CardsNotInDeck or GameActionResults.PlayingScoringAnimation or GameActionResults.NoCardsSelected
                or GameActionResults.UnhandledError:
                break;
            default:
                // The exception is built only for its message and is not thrown, so an unknown
                // code leaves the bar working.
                Log.Error(new ArgumentOutOfRangeException(nameof(result), (int)result.Result,
                    "[GameplayPanelUI] unknown result code of a hand move").Message);
                break;
        }
    }

    protected override void Update()
    {
        if (Hand == null) return;
        var count = Hand.SelectedCount;
        // Swapping one selected card for another keeps the count and needs no refresh, because the
        // buttons depend only on whether the count is above zero.
        if (count == _prevSelectedCardsCount) return;
        _prevSelectedCardsCount = count;
        UpdateButtonsState(count > 0);
    }

    /// <summary>
    /// Play needs a selection, while discard needs a selection and a discard left. With two cards
    /// selected and no discards left, play is active and discard is greyed out.
    /// </summary>
    public void UpdateButtonsState(bool hasSelectedCard)
    {
        var discardsLeft = _remainingDiscards != 0;
        if (playButton != null) playButton.Interactable = hasSelectedCard;
        if (playButtonText != null) playButtonText.Color = hasSelectedCard ? activeButtonColor : inactiveButtonColor;
        if (_produceButtonAnimateScale != null)
        {
            // Reached for each change of the count, so going from one selected card to two calls
            // StartAnimation again.
            if (hasSelectedCard) _produceButtonAnimateScale.StartAnimation();
            else _produceButtonAnimateScale.StopAnimation();
        }
        var canDiscard = hasSelectedCard && discardsLeft;
        if (discardButton != null)
        {
            discardButton.Interactable = canDiscard;
            // The disabled picture tells why discarding is barred: no discards left, or merely no
            // selection. The stored player count takes precedence, and the bar's own number serves
            // when there is none.
            var none = (_sessionContext?.PlayerInfoStorage?.DiscardsCount ?? _remainingDiscards) <= 0;
            discardButton.SpriteState = discardButton.SpriteState with
            {
                DisabledSprite = none ? _discardDisabledNoDiscardSprite : _discardDisabledSprite,
            };
        }
        var discardColor = canDiscard ? activeButtonColor : inactiveButtonColor;
        if (discardButtonText != null) discardButtonText.Color = discardColor;
        if (remainingDiscardsText != null) remainingDiscardsText.Color = discardColor;
    }

    public void UpdateRemainingDiscardsDisplay(int remaining)
    {
        if (remainingDiscardsText != null) remainingDiscardsText.Text = string.Format(CultureInfo.CurrentCulture, "{0}", remaining);
        // Has to be stored before the refresh below, which reads it. The refresh is needed because
        // Update reacts only to the selection, not to the number of discards.
        _remainingDiscards = remaining;
        if (Hand != null) UpdateButtonsState(Hand.SelectedCount > 0);
    }

    /// <summary>The balance with a suffix per thousand ("1.5K", "2M"); the suffix is chosen before rounding.</summary>
    public static string GetCorrectBalance(long balance)
    {
        double v = balance;
        var i = 0;
        // 1,234,567 is divided twice to 1.234567 and prints as 1.2M, while 999 is left whole. Abs
        // lets negative amounts shorten too, so -2500 becomes -2.5K.
        while (Math.Abs(v) >= 1000 && i < Suffixes.Length - 1)
        {
            v /= 1000;
            i++;
        }
        return string.Format(CultureInfo.CurrentCulture, "{0:0.#}{1}", v, Suffixes[i]);
    }

    public void UpdateBalanceDisplay(long balance)
    {
        // The value is dropped, not queued; WaitCoinsAnimation shows its own target when it ends.
        if (_waitingAnimation) return;
        if (balance < _prevBalance && balanceText != null)
        {
            // Scale and colour tweens of an earlier flash would compete with the new one, so both
            // sets end first.
            balanceText.Transform.KillTweens();
            balanceText.KillTweens();
            // Grows to 1.2 while turning red in 0.1 s, then returns to normal size and white in
            // 0.15 s, with the default settings.
            TweenManager.Default.Sequence()
                .Append(balanceText.Transform.ScaleTo(targetScale, upDuration).SetEase(Ease.OutQuad))
                .Join(balanceText.ColorTo(new Color(1f, 0f, 0f, 1f), upDuration))
                .Append(balanceText.Transform.ScaleTo(1f, downDuration).SetEase(Ease.InQuad))
                .Join(balanceText.ColorTo(new Color(1f, 1f, 1f, 1f), downDuration))
                .SetOwner(SceneObject);
        }
        if (balanceText != null) balanceText.Text = GetCorrectBalance(balance);
        _prevBalance = balance;
    }

    /// <summary>
    /// The target is read when the coins are triggered; without a session it is 0.
    /// </summary>
    private void ParticleTrigger() => UpdateBalanceWithParticles(GameSessionInfo.Instance?.BalanceAfterPlayLayout ?? 0);

    public void UpdateBalanceWithParticles(long balance)
    {
        // Compares the compact texts, so a rise from 1500 to 1510, both shown as 1.5K, sends no
        // coins.
        if (balanceText != null && GetCorrectBalance(balance) == balanceText.Text) return;
        // A drop takes the direct path with its red flash; coins fly only for a rise.
        if (balance < _prevBalance)
        {
            UpdateBalanceDisplay(balance);
            return;
        }
        // Raised before the routine starts, so that a balance event arriving meanwhile cannot show
        // the final amount ahead of the coins.
        _waitingAnimation = true;
        StartRoutine(WaitCoinsAnimation(balance));
    }

    private IEnumerator WaitCoinsAnimation(long balance)
    {
        cacheBalance = _prevBalance;
        // From 1000 to 1800 the step is 100: the first coin shows 1.1K and the eighth 1.8K.
        balanceStep = (balance - _prevBalance) * 0.125f;
        var coins = _coinsParticlesManage;
        // Attached before Play so that the first coin is counted.
        if (coins != null) coins.OnParticleCollisionAction += OnParticleCollisionAction;
        try
        {
            if (coins != null) yield return coins.Play();
            // Play ends with the first arrivals, so this second leaves time for later coins.
            // Without particles it is the whole wait before the new balance appears.
            yield return Wait.Seconds(1f);
        }
        finally
        {
            // Also when the bar is disabled mid-count: a handler left on the coins would count the next rise twice,
            // and a count-up left waiting would drop every later balance.
            if (coins != null) coins.OnParticleCollisionAction -= OnParticleCollisionAction;
            // Must be cleared before the call below, which would otherwise return at once. That
            // call shows the exact balance, whatever the number of coins or the float rounding
            // made of the count.
            _waitingAnimation = false;
            UpdateBalanceDisplay(balance);
        }
    }

    private void OnParticleCollisionAction()
    {
        // Lowered so that this step passes the guard in UpdateBalanceDisplay, and raised again at
        // the end to keep outside updates out.
        _waitingAnimation = false;
        cacheBalance += balanceStep;
        if (balanceText != null)
        {
            // Coins can arrive faster than one pop lasts, so the running one is cut off and the
            // scale starts anew from where it stands.
            balanceText.Transform.KillTweens();
            TweenManager.Default.Sequence()
                .Append(balanceText.Transform.ScaleTo(targetScale, upDuration).SetEase(Ease.OutQuad))
                .Append(balanceText.Transform.ScaleTo(1f, downDuration).SetEase(Ease.InQuad))
                .SetOwner(SceneObject);
        }
        // The cast cuts the fraction for display only: from 1000 to 1010 the step is 1.25, so the
        // readout runs 1001, 1002, 1003 while the running value holds 1003.75.
        UpdateBalanceDisplay((long)cacheBalance);
        _waitingAnimation = true;
    }

    /// <summary>
    /// Sets Enabled by game state, whereas OnPanelStateChanged sets the shop button's Interactable
    /// by the desk panel; the two switches are kept apart.
    /// </summary>
    public void OnStateChanged(GameState state)
    {
        var waiting = state == GameState.WaitingForPlayerInput;
        if (openShopButton != null) openShopButton.Enabled = waiting;
        if (showDeckButton != null) showDeckButton.Enabled = waiting;
    }

    public void OnPanelStateChanged(bool opened)
    {
        if (openShopButton != null) openShopButton.Interactable = opened;
        // A quick close after an open would otherwise leave two sequences pulling the same colours
        // in different directions.
        _shopTween?.Kill();
        var buttonColor = opened ? activeShopColor : inactiveShopColor;
        var backgroundColor = opened ? activeShopBackgroundColor : inactiveActiveShopBackgroundColor;
        var sequence = TweenManager.Default.Sequence();
        if (openShopButton?.GetComponent<UIImage>() is { } image) sequence.Join(image.ColorTo(buttonColor, deskAnimationDuration).SetEase(Ease.Linear));
        if (shopBackground != null) sequence.Join(shopBackground.ColorTo(backgroundColor, deskAnimationDuration).SetEase(Ease.Linear));
        // The shop label's underlay (its outline) follows the button's colour.
        if (shopButtonText is { } label)
            sequence.Join(TweenManager.Default.To(() => label.OutlineColor, c => label.OutlineColor = c, buttonColor, deskAnimationDuration)
                .SetEase(Ease.Linear));
        // Set after the old sequence is killed, so it is true for the new run and falls when that
        // run completes.
        InShopVisualCoroutine = true;
        // Unscaled time keeps the colour change at its normal speed when game time is slowed or
        // paused.
        _shopTween = sequence.SetUpdate(unscaledTime: true).SetOwner(SceneObject).OnComplete(() => InShopVisualCoroutine = false);
    }

    /// <summary>
    /// Does nothing when no game loop is current.
    /// </summary>
    public static void ApplicationQuit() => GameLoop.CurrentOrNull?.RequestQuit();
}
