using Client.Backend.Records;
using System.Globalization;
using System.Runtime.CompilerServices;
using Client.BlockStack;
using Client.CardTable.Cards;
using Client.GamePanels.PanelKit;
using Client.GamePanels.Multiplayer;
using Client.Presentation.Animation;
using Client.Session.Game;
using Client.Session.Shared;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.RichText;
using Runtime.Tasks;
using Client.TableView;

namespace Client.GamePanels.Shop;

/// <summary>
/// The shop's panel of one view: balance, buy, sell and reroll prices, the three buttons with their looks, and the
/// clicks turned into shop calls answered with sounds. Buying waits on the owned limit and the attack lock,
/// selling on the opponent-attack state; one buy and one sell are awaited at a time, as one reroll is.
/// </summary>
public sealed class ShopPanelUI : Component
{

    public BlockSessionContext? _sessionContext;
    internal IShopPanelActions? _shopController;
    public long _zibbetsOwnedLimit = 7;
    public UIButton? closeButton, buyButton, sellButton, refreshButton;
    public RichTextLabel? balanceText, buyPriceText, rerollPriceText, sellPriceText, sellButtonPriceText;
    public SceneObject? buyButtonChain;
    internal DreidelAnimationController? _dreidelAnimationController;
    /// <summary>Captions and prices on a lit face (gold, teal, violet) and on a disabled one: each readable on its face.</summary>
    public static readonly Color LitFaceText = Color.FromHex("#1B1F2B"), DisabledFaceText = Color.FromHex("#D5D9E2");

    public Color _activeButtonColor = LitFaceText;
    public Color _inactiveButtonColor = DisabledFaceText;
    public Texture? _rerollButtonActiveSprite, _rerollButtonPressedSprite, _rerollButtonInactiveSprite;
    public Texture? _sellButtonActiveSprite, _sellButtonPressedSprite, _sellButtonInactiveSprite;
    public Texture? _buyButtonActiveSprite, _buyButtonPressedSprite;
    public Texture? _buyButtonNotEnoughMoneySprite, _buyButtonNoItemSelectedSprite;

    private long _shopSelectedCardsCount;
    private ulong _cacheRerollPrice;
    private long _cachedBuyPrice;
    private bool _buyButtonDisabled;
    private bool _sellButtonDampened;
    // One awaited call per action: set while a buy (or a sell) waits for the shop.
    private readonly StrongBox<bool> _buyInFlight = new();
    private readonly StrongBox<bool> _sellInFlight = new();
    public bool inRerollAnimation;

    /// <summary>The view's attack presentation; the context's one when it offers the shop's needs.</summary>
    public IShopAttackPresentation? AttackPresentation { get; set; }

    public IPanelSounds Sounds { get; set; } = SfxPanelSounds.Shared;

    /// <summary>Seconds of the reroll sequence before and after the backend call.</summary>
    public float RerollLeadSeconds { get; set; } = 1f;
    public float RerollTailSeconds { get; set; } = 1.5f;

    /// <summary>Raised with the action ("Buy", "Sell", "Reroll") and the shop's result code of every answered click.</summary>
    public event Action<string, int>? OnAnswered;

    /// <summary>Raised when a buy click is refused at the owned limit, with the owned cards that were swung.</summary>
    public event Action<int>? OnOwnedLimitRefused;

    public bool BuyLocked => _buyButtonDisabled;
    public bool SellDampened => _sellButtonDampened;

    private bool Spectator => _sessionContext?.Mode == GameSessionController.GameMode.Spectator;
    private long Currency => _shopController?.CurrentCurrency ?? 0;

    private IReadOnlyList<CardBase> OwnedCards =>
        GameView.Of(_sessionContext)?.PlayerBlock?.SlotsController?.GetCards() ?? (IReadOnlyList<CardBase>)[];

    private bool Room => _zibbetsOwnedLimit >= _shopSelectedCardsCount + OwnedCards.Count;

    private bool BuyReady => Currency >= _cachedBuyPrice && _cachedBuyPrice > 0 && Room;

    protected override void Awake()
    {
        PanelClicks.Bind(this, closeButton, OnCloseClicked);
        PanelClicks.Bind(this, buyButton, OnBuyClicked);
        PanelClicks.Bind(this, sellButton, OnSellClicked);
        PanelClicks.Bind(this, refreshButton, OnRerollClicked);
        if (_sessionContext is { } context)
        {
            var hub = context.LocalGameEvents;
            Subscribe<Action<long>>(UpdateBalanceDisplay, h => hub.OnBalanceChanged += h, h => hub.OnBalanceChanged -= h);
            Subscribe<Action<long>>(UpdateBuyPriceDisplay, h => hub.OnBuyPriceChanged += h, h => hub.OnBuyPriceChanged -= h);
            Subscribe<Action<long>>(OnShopSelectedCardsChanged, h => hub.OnShopSelectedCardsChanged += h, h => hub.OnShopSelectedCardsChanged -= h);
            Subscribe<Action<long>>(UpdateSellPriceDisplay, h => hub.OnSellPriceChanged += h, h => hub.OnSellPriceChanged -= h);
            Subscribe<Action<ulong>>(UpdateRerollPriceDisplay, h => hub.OnRerollPriceChanged += h, h => hub.OnRerollPriceChanged -= h);
        }
        ChangeBuyButtonState(true);
    }

    // The attack presentation is looked up once every object of the scene exists.
    protected override void Start()
    {
        AttackPresentation ??= _sessionContext?.MultiplayerEventsVisual as IShopAttackPresentation;
        if (AttackPresentation is { } attacks)
            Subscribe<Action<MultiplayerEventState>>(SwitchSellBtnEnabled, h => attacks.OnCurrentStateChanged += h, h => attacks.OnCurrentStateChanged -= h);
    }

    /// <summary>Locks (false) or frees (true) buying; the chain shows while it is locked.</summary>
    public void ChangeBuyButtonState(bool isInteractable)
    {
        _buyButtonDisabled = !isInteractable;
        buyButtonChain?.SetActive(_buyButtonDisabled);
        UpdateBuyButtonState(BuyReady);
    }

    public void SwitchSellBtnEnabled(MultiplayerEventState state)
    {
        if (state is < MultiplayerEventState.Default or > MultiplayerEventState.Attack)
            throw new ArgumentOutOfRangeException(nameof(state), state, "[ShopPanelUI] unknown attack state");
        _sellButtonDampened = state == MultiplayerEventState.OpponentAttack;
    }

    public void OnDisabledBuyButtonClicked()
    {
        Log.Info("Playing 'Not Enough Money' sound from disabled buy button click");
        Sounds.NotEnoughMoney();
    }

    public void UpdatePricesDisplay(long buyPrice, long sellPrice)
    {
        UpdateBuyPriceDisplay(buyPrice);
        UpdateSellPriceDisplay(sellPrice);
    }

    public void UpdateBalanceDisplay(long balance) => SetText(balanceText, PanelSprites.Tag(PanelSprites.Balance) + Number(balance));

    public void OnShopSelectedCardsChanged(long count) => _shopSelectedCardsCount = count;

    public void UpdateBuyPriceDisplay(long buyPrice)
    {
        _cachedBuyPrice = buyPrice;
        SetText(buyPriceText, Number(buyPrice) + PanelSprites.Tag(PanelSprites.Price));
        var currency = Currency;
        if (buyPrice == 0 || currency < buyPrice)
            SetDisabledSprite(buyButton, currency < buyPrice ? _buyButtonNotEnoughMoneySprite : _buyButtonNoItemSelectedSprite);
        UpdateBuyButtonState(BuyReady);
        UpdateRerollButtonState(currency >= (long)_cacheRerollPrice);
    }

    public void UpdateSellPriceDisplay(long sellPrice)
    {
        var color = sellPrice >= 1 ? _activeButtonColor : _inactiveButtonColor;
        if (sellPriceText != null)
        {
            sellPriceText.Text = SellText(sellPrice);
            sellPriceText.Color = color;
        }
        if (sellButtonPriceText != null) sellButtonPriceText.Color = color;
        UpdateSellButtonState(sellPrice > 0);
        UpdateRerollButtonState(Currency >= (long)_cacheRerollPrice);
        // A sale ends with the sell price's event: the room it frees under the owned limit shows on the buy button
        // at once, not only at the next change of the shop selection.
        UpdateBuyButtonState(BuyReady);
    }

    /// <summary>The sell price followed by its icon: the active one above 0, the inactive one at 0.</summary>
    public static string SellText(long sellPrice) =>
        Number(sellPrice) + PanelSprites.Tag(sellPrice > 0 ? PanelSprites.SellActive : PanelSprites.SellInactive);

    public void UpdateRerollPriceDisplay(ulong price)
    {
        _cacheRerollPrice = price;
        SetText(rerollPriceText, PanelSprites.Tag(PanelSprites.Price) + price.ToString(CultureInfo.InvariantCulture));
        UpdateRerollButtonState(Currency >= (long)price);
    }

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(RichTextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }

    private static void SetDisabledSprite(UIButton? button, Texture? sprite)
    {
        if (button != null) button.SpriteState = button.SpriteState with { DisabledSprite = sprite };
    }

    private void UpdateRerollButtonState(bool interactable) =>
        Look(refreshButton, interactable, _rerollButtonActiveSprite, _rerollButtonPressedSprite, _rerollButtonInactiveSprite);

    private void UpdateSellButtonState(bool interactable) =>
        Look(sellButton, interactable, _sellButtonActiveSprite, _sellButtonPressedSprite, _sellButtonInactiveSprite);

    private void UpdateBuyButtonState(bool interactable) =>
        Look(buyButton, interactable && !_buyButtonDisabled, _buyButtonActiveSprite, _buyButtonPressedSprite, null);

    // Sprites and text colours only: the interactable flag stays as it is, since every click checks its own conditions
    // again. A disabled face is dark, so its caption and price turn light with it.
    private void Look(UIButton? button, bool interactable, Texture? active, Texture? pressed, Texture? inactive)
    {
        if (button == null) return;
        foreach (var label in button.SceneObject.GetComponentsInChildren<RichTextLabel>(includeInactive: true))
            label.Color = interactable ? _activeButtonColor : _inactiveButtonColor;
        var disabled = button.SpriteState.DisabledSprite;
        var image = interactable ? active : inactive ?? disabled;
        var over = interactable ? pressed : disabled;
        button.NormalSprite = image;
        if (button.TargetGraphic is UIImage target && image != null) target.Texture = image;
        button.SpriteState = button.SpriteState with { HighlightedSprite = over, PressedSprite = over };
    }

    /// <summary>The sprite the button shows at rest now.</summary>
    public static Texture? Shown(UIButton? button) => button?.NormalSprite;

    public void OnCloseClicked()
    {
        if (!Spectator) _sessionContext?.LocalUIEvents.RaiseShopClosed();
    }

    public void OnBuyClicked() => Handle("Buy", BuyAsync).Forget("[ShopPanelUI] Buy");

    public void OnSellClicked() => Handle("Sell", SellAsync).Forget("[ShopPanelUI] Sell");

    public void OnRerollClicked() => Handle("Reroll", RerollAsync).Forget("[ShopPanelUI] Reroll");

    private async Task Handle(string action, Func<Task> handler)
    {
        try
        {
            await handler();
        }
        catch (OperationCanceledException)
        {
            Log.Info("[OperationCanceledException] ShopPanelUI." + action);
        }
        catch (Exception e)
        {
            e.LogDetailed(this);
        }
    }

    private async Task BuyAsync()
    {
        if (Spectator || _shopController is not { } shop) return;
        if (_sessionContext?.MultiplayerEventsVisual?.ZibbetApplied(ZibbetIds.HandLock, out _) == true)
        {
            Sounds.NotEnoughMoney();
            return;
        }
        if (!Room)
        {
            var owned = OwnedCards;
            Log.Error("cards.Count " + owned.Count.ToString(CultureInfo.InvariantCulture));
            var swung = 0;
            foreach (var card in owned)
            {
                if (card.AnimationVisuals is not { } visuals) continue;
                visuals.SwingAnimation();
                swung++;
            }
            Sounds.NotEnoughMoney();
            OnOwnedLimitRefused?.Invoke(swung);
            return;
        }
        // A purchase already awaited answers for this click too: a second call would race the first one's result.
        if (await Once(_buyInFlight, shop.BuyCards) is not { } result) return;
        Answered("Buy", result);
        switch (Code(result))
        {
            case ShopActionResults.Success: Sounds.BuyItem(); break;
            default: Sounds.NotEnoughMoney(); break;
        }
    }

    private async Task SellAsync()
    {
        if (_sellButtonDampened || Spectator || _shopController is not { } shop) return;
        if (await Once(_sellInFlight, shop.SellCards) is not { } result) return;
        Answered("Sell", result);
        switch (Code(result))
        {
            case ShopActionResults.Success:
                Sounds.SellItem();
                AttackPresentation?.ZibbetSold();
                break;
            case ShopActionResults.NotEnoughCurrency or ShopActionResults.NotEnoughSpace: break;
            default: Sounds.NotEnoughMoney(); break;
        }
    }

    private async Task RerollAsync()
    {
        if (Spectator || inRerollAnimation || _shopController is not { } shop) return;
        if (shop.CurrentCurrency < (long)_cacheRerollPrice)
        {
            Log.Info("[ShopPanelUI] Reroll refused: not enough currency");
            Sounds.NotEnoughMoney();
            return;
        }
        inRerollAnimation = true;
        try
        {
            _dreidelAnimationController?.PlayAnimation();
            await FrameTask.DelaySeconds(RerollLeadSeconds, DestroyCancellationToken);
            var result = await shop.RefreshShop();
            Answered("Reroll", result);
            if (Code(result) != ShopActionResults.Success) Sounds.NotEnoughMoney();
            await FrameTask.DelaySeconds(RerollTailSeconds, DestroyCancellationToken);
        }
        finally
        {
            inRerollAnimation = false;
        }
    }

    /// <summary>Runs the call unless one of its kind is still awaited; a refused click only sounds not-enough-money.</summary>
    private async Task<ShopActionResult?> Once(StrongBox<bool> inFlight, Func<long, Task<ShopActionResult>> call)
    {
        if (inFlight.Value)
        {
            Sounds.NotEnoughMoney();
            return null;
        }
        inFlight.Value = true;
        try
        {
            return await call(0);
        }
        finally
        {
            inFlight.Value = false;
        }
    }

    private static ShopActionResults Code(ShopActionResult result) => result.Result is ShopActionResults.Success or ShopActionResults.NotEnoughCurrency
        or ShopActionResults.NotEnoughSpace or ShopActionResults.NoCardsSelected or ShopActionResults.UnhandledError
        ? result.Result
        : throw new ArgumentOutOfRangeException(nameof(result), result.Result, "[ShopPanelUI] unknown shop result code");

    private void Answered(string action, ShopActionResult result)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[ShopPanelUI] {0} {1}", (int)result.Result, result.Message));
        OnAnswered?.Invoke(action, (int)result.Result);
    }
}
