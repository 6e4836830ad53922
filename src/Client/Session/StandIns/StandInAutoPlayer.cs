/*
 * Drives blocks automatically, one asynchronous run per deal of the hand. Awake subscribes to the
 * hand; OnDealt counts the deal and starts PlayBlock, which plays cards through the backend and
 * raises the session's events from hand played to reward claimed. In the hold block PlayBlock
 * turns to MakeJournaledMoves instead and raises no claim. Hand must be set before Awake,
 * SessionContext before the first deal.
 */
using System.Globalization;
using Client.Backend.Bridge;
using Client.Backend.Records;
using Client.Session.Game;
using Client.Session.Hubs;
using Client.Session.Journal;
using Client.Session.Options;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Tasks;

namespace Client.Session.StandIns;

/// <summary>
/// Developer autoplay over the stand-ins: once the hand is dealt it plays the first five cards, raises the play,
/// the finalized block and the end of a short scoring pause, and claims the result, so the block cycle runs
/// block after block against the backend. In the hold block it discards and shops instead and then waits.
/// </summary>
internal sealed class StandInAutoPlayer : Component
{
    /// <summary>
    /// Counts the deals this component has acted on, from 1, and is not the block's height; each
    /// PlayBlock run gets its own number as an argument.
    /// </summary>
    private int _blocks;

    public BlockSessionContext? SessionContext { get; set; }
    public StandInHand? Hand { get; set; }

    public float ThinkSeconds { get; set; } = 0.3f;
    public float ScoringSeconds { get; set; } = 0.6f;
    public float ReceiptSeconds { get; set; } = 0.3f;

    /// <summary>The last calculated block, for the table view.</summary>
    public CalculatedBlock? LastBlock { get; private set; }

    protected override void Awake()
    {
        // Without a hand at this point nothing is subscribed, so a hand assigned later deals
        // unheard.
        if (Hand is { } hand) Subscribe<Action<IReadOnlyList<Card>>>(OnDealt, h => hand.Dealt += h, h => hand.Dealt -= h);
    }

    private void OnDealt(IReadOnlyList<Card> cards)
    {
        // Deals skipped here are not counted, so HoldAtBlock refers to blocks handled with
        // autoplay on.
        if (!DeveloperOptions.Autoplay || SessionContext is null) return;
        _blocks++;
        PlayBlock(cards.ToList(), _blocks).Forget("[StandInAutoPlayer] PlayBlock");
    }

    private bool Own => SessionContext?.Mode == GameSessionController.GameMode.Game;

    private async Task PlayBlock(List<Card> cards, int block)
    {
        var context = SessionContext!;
        var token = DestroyCancellationToken;
        try
        {
            await FrameTask.DelaySeconds(AnimationTimings.GetSeconds(ThinkSeconds), token);
            if (block == DeveloperOptions.HoldAtBlock)
            {
                await MakeJournaledMoves(cards);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[StandInAutoPlayer] Holding in block {0}", block));
                return;
            }
            // The session's hand is preferred; the dealt cards serve only while the session has
            // none. Take gives fewer than five cards for a shorter hand.
            var hand = GameSessionInfo.Instance?.CurrentGameData?.hand ?? cards;
            var layout = hand.Take(5).ToArray();
            context.LocalGameEvents.RaiseHandPlayed(layout, Own);
            var result = await ZibbetGame.PlayLayout(layout, null);
            var calculated = result.calculatedBlock!;
            LastBlock = calculated;
            Hand?.Replace([]);
            context.LocalGameEvents.RaiseBlockFinalized(calculated, Own);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[StandInAutoPlayer] Block {0}: {1} scored {2} of {3}",
                calculated.height, calculated.combination, calculated.score, calculated.limit));
            context.LocalGameEvents.RaiseHandAnimationStarted(Own);
            await FrameTask.DelaySeconds(AnimationTimings.GetSeconds(ScoringSeconds), token);
            context.LocalGameEvents.RaiseHandAnimationFinished(Own);
            await FrameTask.DelaySeconds(AnimationTimings.GetSeconds(ReceiptSeconds), token);
            context.LocalUIEvents.RaiseClaimRewardClicked();
        }
        catch (OperationCanceledException)
        {
            // The delays throw this once the component is destroyed, an ordinary end for a run, so
            // it is logged as information.
            Log.Info("[OperationCanceledException] StandInAutoPlayer.PlayBlock");
        }
        catch (Exception e)
        {
            e.LogDetailed(this);
        }
    }

    /// <summary>A discard, then a buy and a reroll when the balance allows: the moves the journal keeps.</summary>
    private async Task MakeJournaledMoves(List<Card> cards)
    {
        var journal = LocalGameStateController.Instance;
        var data = GameSessionInfo.Instance?.CurrentGameData;
        if (data?.discards is { unspent: > 0 } && cards.Count >= 2)
        {
            // Each move is awaited before its save, so a call that throws ends the method with
            // that move unsaved.
            data = await ZibbetGame.DiscardHand(cards.Take(2).ToList());
            journal?.SaveDiscards();
            Hand?.Replace(data.hand ?? []);
            Log.Info("[StandInAutoPlayer] Discarded 2 cards");
        }
        // The cheapest item within the balance, or null when data or shop is missing or nothing is
        // affordable: prices 3, 5 and 9 with a balance of 6 give the 3.
        var affordable = data?.shop?.Where(z => z.price <= data.balance).OrderBy(z => z.price).FirstOrDefault();
        if (data != null && affordable != null)
        {
            data = await ZibbetGame.BuyZibbets([affordable]);
            journal?.SaveShop();
            Log.Info("[StandInAutoPlayer] Bought zibbet " + affordable.protoId.ToString(CultureInfo.InvariantCulture));
        }
        // After a purchase, data is what BuyZibbets returned, so the reroll is judged by that
        // balance: with 4 left, a cost of 4 passes and 5 does not.
        if (data != null && (long)data.rerolls_cost <= data.balance)
        {
            await ZibbetGame.RerollShop();
            journal?.SaveShop();
            Log.Info("[StandInAutoPlayer] Rerolled the shop");
        }
    }
}
