using System.Globalization;
using Client.BlockStack.Blocks;
using Client.BlockStack.Receipt;
using Client.BlockStack.Scroller;
using Client.CardTable.Hand;
using Client.CardTable.Shop;
using Client.Session.Game;
using Client.Session.Options;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Tasks;
using Client.TableView;
using Client.CardTable.Table;

namespace Client.DevTools.Autoplay;

/// <summary>
/// Developer autoplay on the card table: once a hand is dealt it selects the first five cards, plays them, waits
/// for the scoring animation and claims with the receipt's button; in the hold block it discards two cards, buys the cheapest affordable
/// zibbet, rerolls when it can and waits. It clicks what a player clicks, so the table runs its whole road.
/// </summary>
public sealed class TableAutoPlayer : Component
{
    private int _blocks;

    public BlockSessionContext? SessionContext { get; set; }
    public PlayingHandController? Hand { get; set; }
    public ShopController? Shop { get; set; }

    public float ThinkSeconds { get; set; } = 0.3f;
    public float ReceiptSeconds { get; set; } = 0.3f;

    protected override void Start()
    {
        if (Hand is { } hand) Subscribe<Action>(OnDealt, h => hand.OnHandDealt += h, h => hand.OnHandDealt -= h);
        // The scoring animation runs at the fast-forward speed under autoplay so blocks follow each other quickly.
        if (DeveloperOptions.Autoplay && AnimationTimings.Config is { } timings) timings.AnimationSpeedInternal = 5f;
    }

    private void OnDealt()
    {
        if (!DeveloperOptions.Autoplay || SessionContext is null || Hand is null) return;
        if (SessionContext.State != GameState.WaitingForPlayerInput) return;
        _blocks++;
        PlayBlock(_blocks).Forget("[TableAutoPlayer] PlayBlock");
    }

    private async Task PlayBlock(int block)
    {
        var token = DestroyCancellationToken;
        var hand = Hand!;
        try
        {
            if (DeveloperOptions.HandsPlayedByHarness)
            {
                await ClaimAfterScoringAsync(token);
                return;
            }
            await FrameTask.DelaySeconds(AnimationTimings.GetSeconds(ThinkSeconds), token);
            if (block == DeveloperOptions.HoldAtBlock)
            {
                await MakeJournaledMoves(token);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[TableAutoPlayer] Holding in block {0}", block));
                return;
            }
            await AwaitAttackAsync(token);
            // A received attack locks the hand while it is shown and leaves chained cards behind: the player waits
            // for the hand to answer clicks again, plays only cards that may be played and chooses again when an
            // attack took the choice away; an attack that played the block itself ends the wait.
            while (true)
            {
                await FrameTask.WaitUntil(() => hand.HandCards.Any(Playable) || SessionContext!.State != GameState.WaitingForPlayerInput, token);
                if (SessionContext!.State != GameState.WaitingForPlayerInput) return;
                await hand.ManualSelect(hand.HandCards.Where(Playable).Take(5).Select(c => c.ID).ToList(), false, token);
                if (hand.SelectedCards.Count > 0 && hand.SelectedCards.All(Playable)) break;
                foreach (var card in hand.SelectedCards.ToList()) card.Deselect();
                await FrameTask.NextFrame(token);
            }
            // The deal's height and its hand name the block: a block dealt again after a restart shows both again.
            var dealt = SessionContext!.CurrentGameData;
            var deal = Convert.ToHexStringLower(System.Security.Cryptography.SHA1.HashData(System.Text.Encoding.UTF8.GetBytes(
                string.Join(",", (dealt?.hand ?? []).Select(c => c.uniqueId ?? "").Order(StringComparer.Ordinal)))))[..12];
            var finished = new TaskCompletionSource();
            ulong engineScore = 0;
            void OnFinished() => finished.TrySetResult();
            void OnFinalized(Client.Backend.Records.CalculatedBlock calculated) => engineScore = calculated.score;
            SessionContext!.LocalGameEvents.OnHandAnimationFinished += OnFinished;
            SessionContext.LocalGameEvents.OnBlockFinalized += OnFinalized;
            try
            {
                PlayAsync(hand).Forget("[TableAutoPlayer] Play");
                await FrameTask.WaitUntil(() => finished.Task.IsCompleted, token);
            }
            finally
            {
                SessionContext.LocalGameEvents.OnHandAnimationFinished -= OnFinished;
                SessionContext.LocalGameEvents.OnBlockFinalized -= OnFinalized;
            }
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[TableAutoPlayer] Block {0} (height {3}, deal {4}) shows score {1}; the engine scored {2}",
                block, Hand!.layoutAnimationController?.ShownScore ?? 0, engineScore, dealt?.height, deal));
            await ClaimAsync(token);
        }
        catch (OperationCanceledException)
        {
            Log.Info("[OperationCanceledException] TableAutoPlayer.PlayBlock");
        }
        catch (Exception e)
        {
            e.LogDetailed(this);
        }
    }

    /// <summary>Plays the selected cards as the gameplay bar's play does and logs the engine's answer.</summary>
    private static async Task PlayAsync(PlayingHandController hand)
    {
        var result = await hand.PlayHand(null, null, false);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[TableAutoPlayer] Played: {0} {1}", (int)result.Result, result.Message));
    }

    /// <summary>The hand-test harness plays the hand: the autoplay only claims once its scoring has ended.</summary>
    private async Task ClaimAfterScoringAsync(CancellationToken token)
    {
        var finished = false;
        void OnFinished() => finished = true;
        SessionContext!.LocalGameEvents.OnHandAnimationFinished += OnFinished;
        try
        {
            await FrameTask.WaitUntil(() => finished, token);
        }
        finally
        {
            SessionContext.LocalGameEvents.OnHandAnimationFinished -= OnFinished;
        }
        await ClaimAsync(token);
    }

    /// <summary>
    /// Claims as a player does, with the receipt's button once the receipt is printed; a view without the block stack
    /// has no receipt and claims through its event.
    /// </summary>
    private async Task ClaimAsync(CancellationToken token)
    {
        if (OwnReceipt() == null)
        {
            await FrameTask.DelaySeconds(AnimationTimings.GetSeconds(ReceiptSeconds), token);
            SessionContext!.LocalUIEvents.RaiseClaimRewardClicked();
            return;
        }
        // Asked each frame: the stack may move the own game into another of its pooled blocks meanwhile.
        await FrameTask.WaitUntil(() => OwnReceipt() is { CanClaim: true }, token);
        await FrameTask.DelaySeconds(AnimationTimings.GetSeconds(ReceiptSeconds), token);
        await FrameTask.WaitUntil(() => OwnReceipt() is { CanClaim: true }, token);
        OwnReceipt()!.OnClickClaimButton();
    }

    /// <summary>
    /// Scripted attack runs keep the block open until the attack intake has caught an attack or a defence (or the
    /// block carries one from its start), so what arrives mid-block is shown before the block is played.
    /// </summary>
    private async Task AwaitAttackAsync(CancellationToken token)
    {
        if (DeveloperOptions.AwaitAttackSeconds <= 0) return;
        bool Arrived() => SessionContext?.CurrentGameData is { } data && (data.attackMessage != null || data.attackDefence != null);
        var until = Runtime.Timing.Time.TimeSinceStart + DeveloperOptions.AwaitAttackSeconds;
        await FrameTask.WaitUntil(() => Arrived() || Runtime.Timing.Time.TimeSinceStart >= until, token);
        // The presentation of what arrived locks the hand from its first steps on; the play below waits for it.
        if (Arrived()) await FrameTask.DelaySeconds(AnimationTimings.GetSeconds(ThinkSeconds), token);
    }

    private FinalTextUI? OwnReceipt() => GameView.Of(SessionContext)?.ScrollController?.OwnReceipt;

    private static bool Playable(CardTable.Cards.PlayingCard card) => card.CanBeSelected && !card.Card.disabled;

    /// <summary>A discard, then a buy and a reroll when the balance allows: the moves the journal keeps.</summary>
    private async Task MakeJournaledMoves(CancellationToken token)
    {
        var hand = Hand!;
        var data = GameSessionInfo.Instance?.CurrentGameData;
        if (data?.discards is { unspent: > 0 } && hand.HandCards.Count >= 2)
        {
            await hand.ManualSelect(hand.HandCards.Take(2).Select(c => c.ID).ToList(), false, token);
            await hand.DiscardHandAwaitable(null, token);
            Log.Info("[TableAutoPlayer] Discarded 2 cards");
        }
        if (Shop is not { } shop) return;
        SessionContext!.LocalUIEvents.RaiseShopOpened();
        data = GameSessionInfo.Instance?.CurrentGameData;
        var affordable = data?.shop?.Where(z => z.price <= data.balance).OrderBy(z => z.price).FirstOrDefault();
        if (affordable != null && shop._shopZibbetsController?.GetCards().FirstOrDefault(c => c.ID == affordable.uniqueId) is { } card)
        {
            await FrameTask.DelaySeconds(AnimationTimings.GetSeconds(ThinkSeconds), token);
            card.Select();
            var bought = await shop.BuyCards(0);
            if (bought.Success) Log.Info("[TableAutoPlayer] Bought zibbet " + affordable.protoId.ToString(CultureInfo.InvariantCulture));
        }
        data = GameSessionInfo.Instance?.CurrentGameData;
        if (data != null && (long)data.rerolls_cost <= data.balance)
        {
            await FrameTask.DelaySeconds(AnimationTimings.GetSeconds(ThinkSeconds), token);
            var rerolled = await shop.RefreshShop();
            if (rerolled.Success) Log.Info("[TableAutoPlayer] Rerolled the shop");
        }
    }
}
