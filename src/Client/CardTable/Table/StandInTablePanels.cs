using System.Globalization;
using System.Numerics;
using Client.CardTable.Hand;
using Client.CardTable.Shop;
using Client.Session.Game;
using Client.Session.Scenes;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Logging;

namespace Client.CardTable.Table;

/// <summary>
/// Stands in for the gameplay bar, the receipt's claim and the block's texts until those panels exist: plain
/// buttons for play, discard, sort, shop, run information, deck and claim, the view's state lines and a notice
/// that shows a hand move's later failure.
/// </summary>
public sealed class StandInTablePanels : Component
{
    private UILabel? _status;
    private UILabel? _notice;
    private float _noticeUntil;

    public BlockSessionContext? SessionContext { get; set; }
    public PlayingHandController? Hand { get; set; }
    public ShopController? Shop { get; set; }

    /// <summary>The last answer of a button, for the state lines.</summary>
    public string LastAnswer { get; private set; } = "";

    public static StandInTablePanels Create(SceneObject canvas, BlockSessionContext context, PlayingHandController hand, ShopController shop,
        StandInComboDisplay combo)
    {
        var root = new SceneObject("Table Panels", canvas);
        root.AddComponent<RectTransform>(r => r.Stretch());
        var panels = root.AddComponent<StandInTablePanels>(p =>
        {
            p.SessionContext = context;
            p.Hand = hand;
            p.Shop = shop;
        });
        panels._status = SessionUi.Label(root, "Status", "", new Vector2(0.5f, 0.975f), new Vector2(400, 22), 13, "#F5E6B8", bold: true);
        combo.ComboLabel = SessionUi.Label(root, "Combo", "", new Vector2(0.5f, 0.415f), new Vector2(400, 26), 18, "#8FD3FF", bold: true);
        combo.ScoreLabel = SessionUi.Label(root, "Score", "Score 0", new Vector2(0.5f, 0.94f), new Vector2(400, 22), 16, "#E8B64C", bold: true);
        panels._notice = SessionUi.Label(root, "Notice", "", new Vector2(0.5f, 0.6f), new Vector2(400, 24), 14, "#FF8A80", bold: true);
        // Slots of two rows of four; the shop panel has the buy, sell and reroll buttons.
        (string Name, int Slot, Action Act)[] buttons =
        [
            ("Play", 0, panels.Play), ("Discard", 1, panels.Discard), ("Sort", 2, hand.SwitchSortType), ("Shop", 3, panels.ToggleShop),
            ("Info", 4, context.LocalUIEvents.RaiseSessionInfoOpen), ("Deck", 5, context.LocalUIEvents.RaiseShowDeckClicked),
            ("Claim", 7, context.LocalUIEvents.RaiseClaimRewardClicked),
        ];
        foreach (var (name, slot, act) in buttons)
        {
            var x = 0.13f + slot % 4 * 0.248f;
            var y = slot < 4 ? 0.075f : 0.03f;
            SessionUi.Button(root, name + " Button", name, new Vector2(x, y), new Vector2(90, 26), act);
        }
        var hub = context.LocalGameEvents;
        panels.Subscribe<Action<string, string>>(panels.ShowFailure, h => hub.OnHandActionFailed += h, h => hub.OnHandActionFailed -= h);
        return panels;
    }

    private void Answer(string text)
    {
        LastAnswer = text;
        Log.Info("[StandInTablePanels] " + text);
    }

    public void Play() => _ = PlayAsync();

    private async Task PlayAsync() => Answer(Describe(await Hand!.PlayHand(null, null, false)));

    public void Discard() => _ = DiscardAsync();

    private async Task DiscardAsync() => Answer(Describe(await Hand!.DiscardHand(null, CancellationToken.None)));

    public void ToggleShop()
    {
        if (SessionContext is not { } context || Shop is null) return;
        if (Shop.IsOpened) context.LocalUIEvents.RaiseShopClosed();
        else context.LocalUIEvents.RaiseShopOpened();
    }

    private static string Describe(GameActionResult result) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1}", (int)result.Result, result.Message);

    private void ShowFailure(string operation, string message)
    {
        if (_notice == null) return;
        _notice.Text = operation + " failed: " + (message.Length > 80 ? message[..80] : message);
        _noticeUntil = Runtime.Timing.Time.TimeSinceStart + 6f;
    }

    protected override void Update()
    {
        if (_notice != null && _notice.Text.Length > 0 && Runtime.Timing.Time.TimeSinceStart > _noticeUntil) _notice.Text = "";
        if (_status == null || SessionContext is not { } context) return;
        var data = GameSessionInfo.Instance?.CurrentGameData ?? context.CurrentGameData;
        _status.Text = data == null ? "Waiting for the game…" : string.Format(CultureInfo.InvariantCulture,
            "Block {0} · limit {1} · coins {2} · discards {3}", data.height, data.limit, data.balance, data.discards?.unspent ?? 0);
    }
}
