/*
 * Runs a fixed timeline over the lab's panels, from a single asynchronous method started in Start.
 * Most stages raise events on the shared context, as a real game session would; the combination
 * display, a run information row, the deck's mode and the spectator bar are also called directly.
 * Each stage closes or resets the one before it where needed, so the order of the calls matters.
 * Destroying the component cancels the token on which the waits depend and ends the run.
 */
using System.Numerics;
using Client.Backend.Records;
using Client.CardTable.Scoring;
using Client.GamePanels.Combo;
using Client.GamePanels.Deck;
using Client.GamePanels.RunInfo;
using Client.GamePanels.Shop;
using Client.GamePanels.Spectator;
using Client.Session.Game;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Tasks;

namespace Client.DevTools;

/// <summary>
/// Plays the panels lab through on the frame count (at 60 frames a second: the shop panel by frame 60, the
/// preview by 110, the scoring row by 286, run information with a pressed row by 340, the deck in full mode by
/// 400 and in remaining mode by 450, the spectator bar by 500), logging each stage.
/// </summary>
internal sealed class PanelsLabController : Component
{
    /// <summary>
    /// Play uses the context, shop, combination display, run information and deck without null
    /// checks, so they must be set before Start; only a missing spectator bar is tolerated.
    /// </summary>
    public BlockSessionContext? Context { get; set; }
    public PanelsLabShop? Shop { get; set; }
    public ShopPanelUI? ShopPanel { get; set; }
    public ComboUIHandler? Combo { get; set; }
    public SessionInfoController? RunInfo { get; set; }
    public DeckInfoController? Deck { get; set; }
    public SpectatorPanelUI? Bar { get; set; }

    protected override void Start() => Play().Forget("[PanelsLabController] Play");

    private async Task Play()
    {
        var token = DestroyCancellationToken;
        var context = Context!;
        var events = context.LocalGameEvents;
        var ui = context.LocalUIEvents;
        try
        {
            await FrameTask.Frames(5, token);
            // The canned game goes out first, and the balance and prices follow before the shop
            // opens, so the panel opens with its figures already announced.
            events.RaiseBlockStarted(Game(), false);
            events.RaiseBalanceChanged(Shop!.CurrentCurrency, false);
            events.RaiseRerollPriceChanged(3, false);
            events.RaiseShopSelectedCardsChanged(2, false);
            events.RaiseBuyPriceChanged(11, false);
            events.RaiseSellPriceChanged(0, false);
            ui.RaiseShopOpened();
            Log.Info("[PanelsLab] Shop panel");

            // Waits for an absolute frame, so a delay within one stage does not push back the
            // later ones.
            await Until(70, token);
            ui.RaiseShopClosed();
            Combo!.ShowPreviewCombo(Combination.Flush, 2f);
            Log.Info("[PanelsLab] Combination preview");

            await Until(120, token);
            Combo.ShowScoringLog();
            Combo.SpawnPermComboUI(Combination.Flush, 2f);
            // These relative waits run inside the stage: labels start about frame 140 and the
            // totals follow near 180, well before the reset at 290.
            await FrameTask.Frames(20, token);
            foreach (var (x, value) in new[] { (90f, 11f), (150f, 9f), (210f, 7f), (270f, 5f) })
                Combo.SpawnAddComboValueLabel(value, ComboValueType.Score, new Vector3(x, 250f, 0f));
            await FrameTask.Frames(40, token);
            Combo.SpawnAddValueLabel(12f, ComboValueType.Score, new Vector3(320f, 250f, 0f));
            Combo.SpawnMultValueLabel(1.5f, ComboValueType.Mult, new Vector3(360f, 250f, 0f));
            Log.Info("[PanelsLab] Scoring row");

            await Until(290, token);
            Combo.Reset();
            RunInfo!.SetChainedCombo([Combination.TwoPair]);
            ui.RaiseSessionInfoOpen();
            await FrameTask.Frames(30, token);
            // The row stays pressed until the matching OnPointerUp after frame 345, which keeps
            // its pressed look on screen for the whole stage.
            RunInfo.Sections[Combination.OnePair].OnPointerDown();
            Log.Info("[PanelsLab] Run information");

            await Until(345, token);
            RunInfo.Sections[Combination.OnePair].OnPointerUp();
            ui.RaiseSessionInfoClose();
            ui.RaiseShowDeckClicked();
            Log.Info("[PanelsLab] Deck overview, full mode");

            await Until(405, token);
            Deck!.GetComponent<DeckInfoPanelUI>()!.HandleRemainingModeClick();
            Log.Info("[PanelsLab] Deck overview, remaining mode");

            await Until(455, token);
            // The deck closes before the mode changes, leaving the screen to the spectator bar.
            ui.RaiseHideDeckClicked();
            context.Mode = GameSessionController.GameMode.Spectator;
            Bar?.GetComponent<Presentation.Widgets.SlidingPanel>()?.OpenPanel();
            Log.Info("[PanelsLab] Spectator bar");
        }
        catch (OperationCanceledException)
        {
            // Leaving the lab midway ends up here and is logged as information, not as a failure.
            Log.Info("[OperationCanceledException] PanelsLabController.Play");
        }
    }

    /// <summary>
    /// Compares with the global frame count, not frames since the scene opened; a frame already
    /// passed satisfies the wait.
    /// </summary>
    private static Task Until(int frame, CancellationToken token) =>
        FrameTask.WaitUntil(() => Runtime.Timing.Time.FrameCount >= frame, token);

    /// <summary>A standard deck: eight in the hand, five in two discards, the rest in the draw pile.</summary>
    private static GameData Game()
    {
        // Cards are ordered by suit, then by rank from 2 to 14, so an index is 13 × suit + rank -
        // 2: 14 is the three of hearts.
        var cards = (from suit in new[] { CardSuit.Spades, CardSuit.Hearts, CardSuit.Clubs, CardSuit.Diamonds }
                     from rank in Enumerable.Range(2, 13)
                     select new Card { uniqueId = suit + "-" + rank, rank = (ushort)rank, suit = suit }).ToList();
        // Hand and discard indexes must not overlap, or a card would lie in two piles. The draw
        // pile takes what neither lists: 52 - 8 - 5 = 39 cards.
        var hand = new[] { 0, 14, 27, 40, 5, 19, 33, 50 };
        var discarded = new[] { 3, 17, 30, 44, 9 };
        return new GameData
        {
            balance = 57,
            hand = hand.Select(i => cards[i]).ToList(),
            discards = new Discards { cards = [discarded.Take(2).Select(i => cards[i]).ToList(), discarded.Skip(2).Select(i => cards[i]).ToList()] },
            deck = cards.Where((_, i) => !hand.Contains(i) && !discarded.Contains(i)).ToList(),
        };
    }
}
