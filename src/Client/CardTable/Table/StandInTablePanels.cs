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
/// Stands in for the texts no panel shows yet: the combination of the selection and a notice that shows a hand move's
/// later failure. The coins and discards are the gameplay bar's (its balance readout and discard counter).
/// </summary>
public sealed class StandInTablePanels : Component
{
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
        // Only what no other piece of the view shows yet, kept off the stack and the rows: the combination and a
        // failure notice in the felt between the played layout and the hand, clear of the deck.
        combo.ComboLabel = SessionUi.Label(root, "Combo", "", new Vector2(0.5f, 0.29f), new Vector2(230, 24), 16, "#8FD3FF", bold: true);
        panels._notice = SessionUi.Label(root, "Notice", "", new Vector2(0.5f, 0.335f), new Vector2(230, 22), 12, "#FF8A80", bold: true);
        // Play, discard, sort, shop, run information and the deck are the gameplay bar's; buy, sell and reroll the shop
        // panel's; the claim is the receipt's.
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
    }
}
