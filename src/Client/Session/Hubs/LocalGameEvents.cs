using Client.Backend.Records;

namespace Client.Session.Hubs;

// Listener lists are C# events: subscription appends (duplicates allowed, called once each), removal drops the
// latest equal subscription, add/remove swap the list by compare-and-swap, and a raise calls the list as it
// stood when the raise began. A failing listener ends the raise and reaches the raiser; nothing is caught.
/// <summary>
/// The game events of one game view. Every raise takes <c>raiseGlobalEvent</c>: when true the same event and
/// payload follow on <see cref="GameEvents"/> right after the view's listeners ran. Raisers pass true exactly
/// when their view shows the player's own game.
/// </summary>
public sealed class LocalGameEvents
{
    /// <summary>A new block of the view is to start.</summary>
    public event Action? OnBlockStarting;
    /// <summary>The block has started with the view's current game data.</summary>
    public event Action<GameData>? OnBlockStarted;
    /// <summary>The backend's result of the played layout is known.</summary>
    public event Action<CalculatedBlock>? OnBlockFinalized;
    /// <summary>The player claimed the block's result.</summary>
    public event Action? OnRewardsClaimed;
    /// <summary>The current game data were replaced after the game message.</summary>
    public event Action? GameDataUpdatedBySendMessage;
    /// <summary>These cards were played as the layout, left to right.</summary>
    public event Action<Card[]>? OnHandPlayed;
    /// <summary>The deck changed after a discard.</summary>
    public event Action<GameData>? OnDeckChanged;
    /// <summary>The scoring animation started.</summary>
    public event Action? OnHandAnimationStarted;
    /// <summary>The scoring animation ended (also when it failed).</summary>
    public event Action? OnHandAnimationFinished;
    /// <summary>The owned zibbets in their new order.</summary>
    public event Action<Zibbet[]>? OnZibbetsOrderChanged;
    /// <summary>These zibbets were bought.</summary>
    public event Action<Zibbet[]>? OnZibbetsBought;
    /// <summary>These zibbets were sold.</summary>
    public event Action<Zibbet[]>? OnZibbetsSold;
    /// <summary>Declared for completeness; nothing raises or hears it.</summary>
    public event Action? OnShowResultsScreen;
    /// <summary>The game's new balance.</summary>
    public event Action<long>? OnBalanceChanged;
    /// <summary>Total price of the shop zibbets selected for buying.</summary>
    public event Action<long>? OnBuyPriceChanged;
    /// <summary>Number of shop zibbets selected.</summary>
    public event Action<long>? OnShopSelectedCardsChanged;
    /// <summary>Total sell price of the owned zibbets selected for selling.</summary>
    public event Action<long>? OnSellPriceChanged;
    /// <summary>Price of the next shop reroll.</summary>
    public event Action<ulong>? OnRerollPriceChanged;
    /// <summary>Unspent discards of the block.</summary>
    public event Action<int>? OnRemainingDiscardsChanged;
    /// <summary>A hand move whose start was answered with success failed later: the operation's name and the failure's text.</summary>
    public event Action<string, string>? OnHandActionFailed;

    public void RaiseBlockStarting(bool raiseGlobalEvent)
    {
        OnBlockStarting?.Invoke();
        if (raiseGlobalEvent) GameEvents.RaiseBlockStarting();
    }

    /// <summary>
    /// Calls the view's block-started and balance listeners; when forwarded, the static balance and then the
    /// static block start follow (so static balance listeners hear the balance twice).
    /// </summary>
    public void RaiseBlockStarted(GameData gameData, bool raiseGlobalEvent)
    {
        OnBlockStarted?.Invoke(gameData);
        OnBalanceChanged?.Invoke(gameData.balance);
        if (!raiseGlobalEvent) return;
        GameEvents.RaiseBalanceChanged(gameData.balance);
        GameEvents.RaiseBlockStarted(gameData);
    }

    public void RaiseBlockFinalized(CalculatedBlock calculatedBlock, bool raiseGlobalEvent)
    {
        OnBlockFinalized?.Invoke(calculatedBlock);
        if (raiseGlobalEvent) GameEvents.RaiseBlockFinalized(calculatedBlock);
    }

    public void RaiseRewardsClaimed(bool raiseGlobalEvent)
    {
        OnRewardsClaimed?.Invoke();
        if (raiseGlobalEvent) GameEvents.RaiseRewardsClaimed();
    }

    public void RaiseSendMessageCallback(bool raiseGlobalEvent)
    {
        GameDataUpdatedBySendMessage?.Invoke();
        if (raiseGlobalEvent) GameEvents.RaiseSendMessageCallback();
    }

    public void RaiseHandPlayed(Card[] playedHand, bool raiseGlobalEvent)
    {
        OnHandPlayed?.Invoke(playedHand);
        if (raiseGlobalEvent) GameEvents.RaiseHandPlayed(playedHand);
    }

    public void RaiseDeckChanged(GameData gameData, bool raiseGlobalEvent)
    {
        OnDeckChanged?.Invoke(gameData);
        if (raiseGlobalEvent) GameEvents.RaiseDeckChanged(gameData);
    }

    public void RaiseHandAnimationStarted(bool raiseGlobalEvent)
    {
        OnHandAnimationStarted?.Invoke();
        if (raiseGlobalEvent) GameEvents.RaiseHandAnimationStarted();
    }

    public void RaiseHandAnimationFinished(bool raiseGlobalEvent)
    {
        OnHandAnimationFinished?.Invoke();
        if (raiseGlobalEvent) GameEvents.RaiseHandAnimationFinished();
    }

    /// <summary>Only on the view: the static hub has no listener that could tell the views apart.</summary>
    public void RaiseHandActionFailed(string operation, string message) => OnHandActionFailed?.Invoke(operation, message);

    public void RaiseZibbetsOrderChanged(Zibbet[] zibbets, bool raiseGlobalEvent)
    {
        OnZibbetsOrderChanged?.Invoke(zibbets);
        if (raiseGlobalEvent) GameEvents.RaiseZibbetsOrderChanged(zibbets);
    }

    public void RaiseZibbetsBought(Zibbet[] zibbets, bool raiseGlobalEvent)
    {
        OnZibbetsBought?.Invoke(zibbets);
        if (raiseGlobalEvent) GameEvents.RaiseZibbetsBought(zibbets);
    }

    public void RaiseZibbetsSold(Zibbet[] zibbets, bool raiseGlobalEvent)
    {
        OnZibbetsSold?.Invoke(zibbets);
        if (raiseGlobalEvent) GameEvents.RaiseZibbetsSold(zibbets);
    }

    public void RaiseShowResultsScreen(bool raiseGlobalEvent)
    {
        OnShowResultsScreen?.Invoke();
        if (raiseGlobalEvent) GameEvents.RaiseShowResultsScreen();
    }

    public void RaiseBalanceChanged(long value, bool raiseGlobalEvent)
    {
        OnBalanceChanged?.Invoke(value);
        if (raiseGlobalEvent) GameEvents.RaiseBalanceChanged(value);
    }

    public void RaiseBuyPriceChanged(long value, bool raiseGlobalEvent)
    {
        OnBuyPriceChanged?.Invoke(value);
        if (raiseGlobalEvent) GameEvents.RaiseBuyPriceChanged(value);
    }

    public void RaiseShopSelectedCardsChanged(long value, bool raiseGlobalEvent)
    {
        OnShopSelectedCardsChanged?.Invoke(value);
        if (raiseGlobalEvent) GameEvents.RaiseShopSelectedCardsChanged(value);
    }

    public void RaiseSellPriceChanged(long value, bool raiseGlobalEvent)
    {
        OnSellPriceChanged?.Invoke(value);
        if (raiseGlobalEvent) GameEvents.RaiseSellPriceChanged(value);
    }

    public void RaiseRerollPriceChanged(ulong value, bool raiseGlobalEvent)
    {
        OnRerollPriceChanged?.Invoke(value);
        if (raiseGlobalEvent) GameEvents.RaiseRerollPriceChanged(value);
    }

    public void RaiseRemainingDiscardsChanged(int value, bool raiseGlobalEvent)
    {
        OnRemainingDiscardsChanged?.Invoke(value);
        if (raiseGlobalEvent) GameEvents.RaiseRemainingDiscardsChanged(value);
    }
}
