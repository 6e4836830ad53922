using Client.Backend.Methods;
using Client.Backend.Records;

namespace Client.Session.Hubs;

// Listener lists are C# events: subscription appends (duplicates allowed, called once each), removal drops the
// latest equal subscription, add/remove swap the list by compare-and-swap, and a raise calls the list as it
// stood when the raise began. A failing listener ends the raise and reaches the raiser; nothing is caught.
/// <summary>
/// The process-wide hub of game events. App-wide listeners (sound, music, tests) and the own view's context hear
/// it; it is fed by the own view's <see cref="LocalGameEvents"/> and by the backend wrappers' events.
/// Raised on the main thread only.
/// </summary>
public static class GameEvents
{
    // The backend wrappers raise their own events (the backend names nothing above it); the hub passes them on
    // for the whole run. The type initializer runs before anyone can listen here, so no wrapper event is missed.
    static GameEvents()
    {
        ZibbetGame.OnZibbetsOrderChanged += RaiseZibbetsOrderChanged;
        ZibbetGame.OnDeckChanged += RaiseDeckChanged;
        ZibbetGame.OnRemainingDiscardsChanged += RaiseRemainingDiscardsChanged;
        ZibbetGame.OnBalanceChanged += RaiseBalanceChanged;
        ZibbetGame.OnRerollPriceChanged += RaiseRerollPriceChanged;
        ZibbetGame.OnZibbetsBought += RaiseZibbetsBought;
        ZibbetGame.OnZibbetsSold += RaiseZibbetsSold;
        ZibbetGame.GameDataUpdatedBySendMessage += RaiseSendMessageCallback;
    }

    /// <summary>A new block of the view is to start.</summary>
    public static event Action? OnBlockStarting;
    /// <summary>The block has started with the view's current game data.</summary>
    public static event Action<GameData>? OnBlockStarted;
    /// <summary>The backend's result of the played layout is known.</summary>
    public static event Action<CalculatedBlock>? OnBlockFinalized;
    /// <summary>The player claimed the block's result.</summary>
    public static event Action? OnRewardsClaimed;
    /// <summary>The current game data were replaced after the game message.</summary>
    public static event Action? GameDataUpdatedBySendMessage;
    /// <summary>These cards were played as the layout, left to right.</summary>
    public static event Action<Card[]>? OnHandPlayed;
    /// <summary>The deck changed after a discard.</summary>
    public static event Action<GameData>? OnDeckChanged;
    /// <summary>The scoring animation started.</summary>
    public static event Action? OnHandAnimationStarted;
    /// <summary>The scoring animation ended (also when it failed).</summary>
    public static event Action? OnHandAnimationFinished;
    /// <summary>The owned zibbets in their new order.</summary>
    public static event Action<Zibbet[]>? OnZibbetsOrderChanged;
    /// <summary>These zibbets were bought.</summary>
    public static event Action<Zibbet[]>? OnZibbetsBought;
    /// <summary>These zibbets were sold.</summary>
    public static event Action<Zibbet[]>? OnZibbetsSold;
    /// <summary>Declared for completeness; nothing raises or hears it.</summary>
    public static event Action? OnShowResultsScreen;
    /// <summary>The game's new balance.</summary>
    public static event Action<long>? OnBalanceChanged;
    /// <summary>Total price of the shop zibbets selected for buying.</summary>
    public static event Action<long>? OnBuyPriceChanged;
    /// <summary>Number of shop zibbets selected.</summary>
    public static event Action<long>? OnShopSelectedCardsChanged;
    /// <summary>Total sell price of the owned zibbets selected for selling.</summary>
    public static event Action<long>? OnSellPriceChanged;
    /// <summary>Price of the next shop reroll.</summary>
    public static event Action<ulong>? OnRerollPriceChanged;
    /// <summary>Unspent discards of the block.</summary>
    public static event Action<int>? OnRemainingDiscardsChanged;

    public static void RaiseBlockStarting() => OnBlockStarting?.Invoke();

    /// <summary>Calls the block-started listeners, then raises the balance of the game data.</summary>
    public static void RaiseBlockStarted(GameData gameData)
    {
        OnBlockStarted?.Invoke(gameData);
        RaiseBalanceChanged(gameData.balance);
    }

    public static void RaiseBlockFinalized(CalculatedBlock calculatedBlock) => OnBlockFinalized?.Invoke(calculatedBlock);

    public static void RaiseRewardsClaimed() => OnRewardsClaimed?.Invoke();

    public static void RaiseSendMessageCallback() => GameDataUpdatedBySendMessage?.Invoke();

    public static void RaiseHandPlayed(Card[] playedHand) => OnHandPlayed?.Invoke(playedHand);

    public static void RaiseDeckChanged(GameData gameData) => OnDeckChanged?.Invoke(gameData);

    public static void RaiseHandAnimationStarted() => OnHandAnimationStarted?.Invoke();

    public static void RaiseHandAnimationFinished() => OnHandAnimationFinished?.Invoke();

    public static void RaiseZibbetsOrderChanged(Zibbet[] zibbets) => OnZibbetsOrderChanged?.Invoke(zibbets);

    public static void RaiseZibbetsBought(Zibbet[] zibbets) => OnZibbetsBought?.Invoke(zibbets);

    public static void RaiseZibbetsSold(Zibbet[] zibbets) => OnZibbetsSold?.Invoke(zibbets);

    public static void RaiseShowResultsScreen() => OnShowResultsScreen?.Invoke();

    public static void RaiseBalanceChanged(long value) => OnBalanceChanged?.Invoke(value);

    public static void RaiseBuyPriceChanged(long value) => OnBuyPriceChanged?.Invoke(value);

    public static void RaiseShopSelectedCardsChanged(long value) => OnShopSelectedCardsChanged?.Invoke(value);

    public static void RaiseSellPriceChanged(long value) => OnSellPriceChanged?.Invoke(value);

    public static void RaiseRerollPriceChanged(ulong value) => OnRerollPriceChanged?.Invoke(value);

    public static void RaiseRemainingDiscardsChanged(int value) => OnRemainingDiscardsChanged?.Invoke(value);
}
