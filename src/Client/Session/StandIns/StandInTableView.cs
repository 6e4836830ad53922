/*
 * Draws the session's current numbers as plain text labels on a canvas. Create builds the root,
 * hands the view its sources and adds the labels; Update then rewrites the texts from those
 * sources every frame, so nothing has to notify the view of a change. CardText turns one card into
 * its short form for the hand line.
 */
using System.Globalization;
using System.Numerics;
using Client.Backend.Records;
using Client.Session.Game;
using Client.Session.Scenes;
using Runtime.Canvas;
using Runtime.Core;

namespace Client.Session.StandIns;

/// <summary>Shows the view's block, state, discards and hand as text until the card table and block stack exist.</summary>
internal sealed class StandInTableView : Component
{
    /// <summary>
    /// Null until Create has built the labels; Update checks each one before writing to it.
    /// </summary>
    private UILabel? _block;
    private UILabel? _state;
    private UILabel? _hand;
    private UILabel? _result;

    public BlockSessionContext? SessionContext { get; set; }
    public StandInHand? Hand { get; set; }
    public StandInAutoPlayer? Player { get; set; }

    public static StandInTableView Create(SceneObject canvas, BlockSessionContext context, StandInHand hand, StandInAutoPlayer player)
    {
        var root = new SceneObject("TableView", canvas);
        root.AddComponent<RectTransform>(r => r.Stretch());
        var view = root.AddComponent<StandInTableView>(v =>
        {
            v.SessionContext = context;
            v.Hand = hand;
            v.Player = player;
        });
        SessionUi.Label(root, "Title", "ZibbetGame", new Vector2(0.5f, 0.93f), new Vector2(360, 44), 30, "#F5E6B8", bold: true);
        view._block = SessionUi.Label(root, "Block", "", new Vector2(0.5f, 0.84f), new Vector2(380, 30), 20, "#E8B64C", bold: true);
        view._state = SessionUi.Label(root, "State", "", new Vector2(0.5f, 0.78f), new Vector2(380, 26), 16, "#8FD3FF");
        view._hand = SessionUi.Label(root, "Hand", "", new Vector2(0.5f, 0.58f), new Vector2(380, 120), 22, "#FFFFFF", bold: true);
        view._result = SessionUi.Label(root, "Result", "", new Vector2(0.5f, 0.42f), new Vector2(380, 60), 16, "#C9CEDB");
        return view;
    }

    protected override void Update()
    {
        // The game session's data comes first and the context's fills in when there is none; with
        // neither, the block line shows the waiting text.
        var data = GameSessionInfo.Instance?.CurrentGameData ?? SessionContext?.CurrentGameData;
        if (_block != null)
            _block.Text = data == null ? "Waiting for the game…"
                : string.Format(CultureInfo.InvariantCulture, "Block {0}  ·  limit {1}  ·  balance {2}", data.height, data.limit, data.balance);
        if (_state != null && SessionContext != null)
            _state.Text = string.Format(CultureInfo.InvariantCulture, "{0}  ·  discards {1}", SessionContext.State,
                SessionContext.PlayerInfoStorage?.DiscardsCount ?? 0);
        if (_hand != null && Hand != null) _hand.Text = string.Join("  ", Hand.Cards.Select(CardText));
        // The line stays empty until the first block is calculated and then keeps that result
        // until the player stores the next one.
        if (_result != null && Player?.LastBlock is { } last)
            _result.Text = string.Format(CultureInfo.InvariantCulture, "Last: {0} scored {1} of {2}", last.combination, last.score, last.limit);
    }

    /// <summary>
    /// Rank first, then suit: rank 14 of Spades gives "A♠" and rank 10 of Hearts gives "10♥".
    /// </summary>
    public static string CardText(Card card)
    {
        var rank = card.rank switch
        {
            11 => "J",
            12 => "Q",
            13 => "K",
            14 => "A",
            _ => card.rank.ToString(CultureInfo.InvariantCulture),
        };
        // Matched on the suit's name; a name not listed is cut to its first character.
        var suit = card.suit.ToString() switch
        {
            "Spades" => "♠",
            "Hearts" => "♥",
            "Diamonds" => "♦",
            "Clubs" => "♣",
            var other => other[..1],
        };
        return rank + suit;
    }
}
