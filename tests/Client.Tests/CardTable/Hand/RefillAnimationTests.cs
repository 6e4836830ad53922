/*
 * Tests the stream of flying cards in the refill animation, both when it runs to its end and when
 * it is cancelled. The fixture sets up a six-card stream towards a Deck End object inside a
 * HandWorld, which supplies the card spawner and the frame loop. Each test checks the component's
 * own list and the live scene objects separately, since an emptied list would not prove that the
 * cards are gone.
 */
using Client.Backend.Records;
using Client.CardTable.Cards;
using Client.CardTable.Hand;
using Runtime.Core;

namespace Client.Tests.CardTable.Hand;

public sealed class RefillAnimationTests : IDisposable
{
    private readonly HandWorld _h = new();
    private readonly RefillAnimation _refill;

    public RefillAnimationTests()
    {
        var end = new SceneObject("Deck End");
        _refill = new SceneObject("Refill").AddComponent<RefillAnimation>(r =>
        {
            r._endPos = end.Transform;
            r._cardsCount = 6;
            r._duration = 0.5f;
            r.card = new Card { uniqueId = "back", rank = 2 };
        });
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Counts only cards parented to Deck End, so cards elsewhere in the scene do not matter.
    /// </summary>
    private int LiveCards() => SceneObject.FindObjectsOfType<PlayingCard>().Count(c => c.IsAlive && c.SceneObject.Parent?.Name == "Deck End");

    [Fact]
    public void A_card_the_stream_end_destroyed_may_still_be_returned_harmlessly()
    {
        var stream = _refill.AnimTask(CancellationToken.None);
        _h.World.Frames(3);
        // A copy is needed, because PlayingCards is empty once the stream ends.
        var flying = _refill.PlayingCards.ToList();
        Assert.NotEmpty(flying);

        _h.World.Run(stream);
        _h.World.Frames(1);
        var late = _refill.ReturnCard(flying[^1], 0f, CancellationToken.None);
        _h.World.Run(late);
        _h.World.Frames(1);

        Assert.Empty(_refill.PlayingCards);
        Assert.Equal(0, LiveCards());
        // The log is searched too, for an exception that was logged instead of thrown to the test.
        Assert.Equal(0, _h.World.Logs.Lines.Count(l => l.Contains("Exception", StringComparison.Ordinal)));
    }

    [Fact]
    public void Cancelling_mid_stream_leaves_no_flying_card_behind()
    {
        using var cancel = new CancellationTokenSource();
        var stream = _refill.AnimTask(cancel.Token);
        _h.World.Frames(4);
        cancel.Cancel();
        _h.World.Frames(2);

        Assert.True(stream.IsCanceled);
        Assert.Empty(_refill.PlayingCards);
        _h.World.Frames(1);
        Assert.Equal(0, LiveCards());
    }
}
