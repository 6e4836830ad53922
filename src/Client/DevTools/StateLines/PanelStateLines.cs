/*
 * Reports what the game panels show and do during a run. Start subscribes to whichever sources
 * have been set. Sell prices and sounds are logged as they happen, while shop answers, run
 * information and the deck go through Report, which waits for the panel to settle before it logs
 * and takes the picture. The shot's name is fixed at the event, but its log text is built after
 * the wait.
 */
using System.Globalization;
using Client.GamePanels.Deck;
using Client.GamePanels.RunInfo;
using Client.GamePanels.Shop;
using Client.Sound.Effects;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Tasks;
using Client.GamePanels;

namespace Client.DevTools.StateLines;

/// <summary>
/// Developer state lines of the game panels for scripted runs: the shop panel's answers and refusals at the owned
/// limit, run information and the deck overview once their slide has settled (with what they show), each with a
/// screenshot into <see cref="ShotsFolder"/>, and the panels' sounds as the effect player plays them.
/// </summary>
public sealed class PanelStateLines : Component
{
    /// <summary>
    /// Counted in frames, not seconds: at 60 frames a second this is half a second.
    /// </summary>
    public const int SettleFrames = 30;

    // The sounds the panels answer with; the rest of the effect player's sounds belong to other state lines.
    private static readonly HashSet<string> PanelSoundGroups = ["notEnoughMoney", "buyItem", "sellItem", "comboTabSwitch", "deckModeSwitch"];

    /// <summary>
    /// One count for both deck modes, so the numbers in the file names give the order of the
    /// reports.
    /// </summary>
    private int _deckShots;

    public string? ShotsFolder { get; set; }
    public ShopPanelUI? Shop { get; set; }
    public SessionInfoController? RunInfo { get; set; }
    public DeckInfoController? Deck { get; set; }
    public Session.Game.BlockSessionContext? SessionContext { get; set; }

    protected override void Start()
    {
        if (SessionContext is { } context)
            Subscribe<Action<long>>(price => Log.Info("[PanelState] Sell price " + price.ToString(CultureInfo.InvariantCulture)),
                h => context.LocalGameEvents.OnSellPriceChanged += h, h => context.LocalGameEvents.OnSellPriceChanged -= h);
        if (Shop is { } shop)
        {
            // The file name takes the action in lower case, the log line as it came: "Buy" with
            // code 2 gives shop-buy-2 and "Shop Buy 2". The same action and code give the same
            // file name again.
            Subscribe<Action<string, int>>((action, code) => Report("shop-" + action.ToLowerInvariant() + "-" + code.ToString(CultureInfo.InvariantCulture),
                () => "Shop " + action + " " + code.ToString(CultureInfo.InvariantCulture)).Forget("[PanelStateLines] Report"), h => shop.OnAnswered += h, h => shop.OnAnswered -= h);
            Subscribe<Action<int>>(swung => Report("shop-limit-refused", () => "Shop limit refused swung " + swung.ToString(CultureInfo.InvariantCulture)).Forget("[PanelStateLines] Report"),
                h => shop.OnOwnedLimitRefused += h, h => shop.OnOwnedLimitRefused -= h);
        }
        // The player is looked up once, here, so it must exist by now for its sounds to be logged.
        if (SFXPlayer.Instance is { } sounds)
            Subscribe<Action<string>>(group =>
            {
                if (PanelSoundGroups.Contains(group)) Log.Info("[PanelState] Sound " + group);
            }, h => sounds.GroupPlayed += h, h => sounds.GroupPlayed -= h);
        if (RunInfo is { } info)
            Subscribe<Action<bool>>(opened =>
            {
                // Closing is not reported. The sections are filtered when the line is built, so it
                // lists those active once the panel has settled.
                if (opened) Report("run-info", () => "Run info " + string.Join(" ", info.Sections.Values.Where(r => r.SceneObject.ActiveSelf)
                    .Select(r => r.Combination + "=" + r.MultText))).Forget("[PanelStateLines] Report");
            }, h => info.OnToggled += h, h => info.OnToggled -= h);
        if (Deck is { } deck)
        {
            Subscribe<Action<bool>>(opened =>
            {
                if (opened) Report(DeckShot(deck), () => DeckLine(deck)).Forget("[PanelStateLines] Report");
            }, h => deck.OnToggled += h, h => deck.OnToggled -= h);
            Subscribe<Action<bool>>(full =>
            {
                // A mode can be matched while the deck is closed; there is nothing to picture
                // then.
                if (deck.Opened) Report(DeckShot(deck), () => DeckLine(deck)).Forget("[PanelStateLines] Report");
            }, h => deck.OnModeMatched += h, h => deck.OnModeMatched -= h);
        }
    }

    /// <summary>
    /// Each call uses up a number, so call it once per report. Opening on the remaining cards and
    /// then switching to the full deck gives deck-remaining-1 and deck-full-2.
    /// </summary>
    private string DeckShot(DeckInfoController deck) => (deck.FullMode ? "deck-full-" : "deck-remaining-") + (++_deckShots).ToString(CultureInfo.InvariantCulture);

    private static string DeckLine(DeckInfoController deck) => string.Format(CultureInfo.InvariantCulture,
        "Deck {0} all {1} numbers {2} faces {3} greyed {4}", deck.FullMode ? "full" : "remaining", deck.Counts.All, deck.Counts.Numbers,
        deck.Counts.Faces, deck.Sections.Values.Sum(s => s.Tiles.Count(t => t.Greyed)));

    /// <summary>
    /// Takes the line as a function so that it reads the panel after the slide, not at the event. A
    /// later report does not cancel an earlier one; each waits out its own frames.
    /// </summary>
    private async Task Report(string shot, Func<string> line)
    {
        await FrameTask.Frames(SettleFrames, DestroyCancellationToken);
        Log.Info("[PanelState] " + line());
        // Without a folder the state line above is still logged; only the picture is left out.
        if (ShotsFolder == null) return;
        Screenshot.Request(Path.Combine(ShotsFolder, shot + ".png"));
        Log.Info("[PanelState] Screenshot " + shot);
    }
}
