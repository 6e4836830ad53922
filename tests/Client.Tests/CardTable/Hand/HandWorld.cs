/*
 * Builds the fixture on which the hand, refill and scoring tests run. It starts from a session
 * world with a view, adds a card spawner and three card rows, and wires the scoring animation and
 * the hand controller to the same rows and session context. Backend traffic is faked by two
 * routes, a synchronous handler and an asynchronous auto-answer, and the latter is wrapped so that
 * a test can hold chosen methods. Tests deal cards first, then act on Hand and advance frames
 * through World.
 */
using Client.Backend.Methods;
using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.CardTable.Hand;
using Client.CardTable.Scoring;
using Client.CardTable.Slots;
using System.Numerics;
using Client.CardTable.Table;
using Client.CardTable.Templates;
using Client.Tests.Backend;
using Client.Tests.Session;
using Runtime.Core;
using Client.Tests.TableView;

namespace Client.Tests.CardTable.Hand;

/// <summary>A session world with a real hand on the own view: hand, layout and trash rows, spawner and scoring animation.</summary>
internal sealed class HandWorld : IDisposable
{
    public HandWorld()
    {
        World = new SessionWorld().WithView();
        new SceneObject("spawner").AddComponent<CardsSpawner>(s =>
        {
            s.playingCardTemplate = CardTemplates.PlayingCard();
            s.zibbetCardTemplate = CardTemplates.ZibbetCard();
        });
        var table = new SceneObject("Table");
        HandRow = TableRows.Row(table, "Hand Row", new Vector3(0f, -2f, 0f), 0.5f);
        LayoutRow = TableRows.Row(table, "Layout Row", Vector3.Zero, 0.5f);
        TrashRow = TableRows.Row(table, "Trash Row", new Vector3(5f, 0f, 0f), 0.1f);
        // Scoring is created before the hand, because the hand controller takes a reference to it.
        Scoring = table.AddComponent<LayoutAnimationController>(l =>
        {
            l._sessionContext = World.Context;
            l._layoutSlotsController = LayoutRow;
            l._handSlotsController = HandRow;
            // A fixed answer keeps the scoring independent of the ranks that a test deals.
            l.BestCombination = _ => Combination.OnePair;
        });
        Hand = table.AddComponent<PlayingHandController>(h =>
        {
            h.SessionContext = World.Context;
            h._handController = HandRow;
            h._currentlyPlayingHand = LayoutRow;
            h._trashHand = TrashRow;
            h.layoutAnimationController = Scoring;
        });
        World.Context.View().PlayingHandController = Hand;
        // The best-combination request is answered alike on the asynchronous and the synchronous
        // route, so a preview gives combination 1 whichever is used.
        World.Backend["zibbetgame.get_best_combo"] = _ => ("""{"combination":1,"mult_perm":2}""", null);
        FakeEngine.SyncHandler = (method, _) => method switch
        {
            "zibbetgame.get_best_combo" => FakeEngine.Data(null, """{"combination":1,"mult_perm":2}"""),
            "zibbetgame.get_permanent_combos" => FakeEngine.Data(null, "{}"),
            _ => FakeEngine.Error(null, "unknown method: " + method),
        };
        // The handler already installed is kept and called for methods that are not held, so it
        // must be read before AutoAnswer is replaced.
        var auto = FakeEngine.AutoAnswer;
        FakeEngine.AutoAnswer = (id, method, data) =>
        {
            if (HeldMethods.Contains(method))
            {
                // A held call never reaches the wrapped handler, so it is recorded here for tests
                // that inspect the sent data.
                World.Calls.Add((method, data));
                return null;
            }
            return auto?.Invoke(id, method, data);
        };
    }

    public SessionWorld World { get; }
    public CardsSlotsController HandRow { get; }
    public CardsSlotsController LayoutRow { get; }
    public CardsSlotsController TrashRow { get; }
    public LayoutAnimationController Scoring { get; }
    public PlayingHandController Hand { get; }

    /// <summary>Asynchronous methods left unanswered (the request stays in flight).</summary>
    public HashSet<string> HeldMethods { get; } = new();

    /// <summary>
    /// The disabled arguments are card indices, not a count. Cards(8, 7) gives h0 to h7 with ranks
    /// and values 2 to 9, suits cycling through four values, and only h7 disabled.
    /// </summary>
    public static List<Card> Cards(int count, params int[] disabled) => Enumerable.Range(0, count)
        .Select(i => new Card { uniqueId = "h" + i, rank = (ushort)(2 + i), suit = (CardSuit)(i % 4), value = 2 + i, disabled = disabled.Contains(i) })
        .ToList();

    public void Deal(List<Card> cards) => World.Run(Hand.SmoothRefillCardsAwaitable(cards, CancellationToken.None));

    /// <summary>The immediate answer of a hand move (its task is complete when returned).</summary>
    public static Client.Session.Game.GameActionResult Now(Task<Client.Session.Game.GameActionResult> answer)
    {
        Assert.True(answer.IsCompleted);
        return answer.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Single throws when the id is absent from the hand or appears twice.
    /// </summary>
    public PlayingCard Card(string id) => Hand.HandCards.Single(c => c.ID == id);

    public void Dispose()
    {
        // The handler is static, so leaving it set would let it answer calls in later tests.
        FakeEngine.SyncHandler = null;
        World.Dispose();
    }
}
