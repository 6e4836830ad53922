using System.Text.Json.Nodes;
using Client.Backend.Connectivity;
using Client.Backend.Records;
using Runtime.Core;
using Runtime.Tasks;

namespace Client.Backend.Methods;

public sealed partial class ZibbetGame
{
    /// <summary>Set by the play-through harness: while set, a play sends no game message.</summary>
    public static bool InTestMode { get; set; }

    /// <summary>
    /// Where a played block's game message goes: the session core's persistent queue in the running game, which keeps
    /// it on disk until the backend confirmed it. Unset, the message is sent from memory.
    /// </summary>
    public static Action<string>? QueueGameMessage { get; set; }

    /// <summary>Raised with every target proto id chosen for instant-attack zibbets, in one list.</summary>
    public static event Action<List<uint>>? InstantAttackTargets;

    /// <summary>Raised when reloading the own game failed; the connectivity watch shows its reload prompt.</summary>
    public static event Action? OnOwnGameReloadFailed;

    private static readonly List<uint> _instantAttackZibbets = [ZibbetIds.InstantAttack];

    /// <summary>Shuffles instant-attack candidates; tests seed it.</summary>
    internal static Random InstantAttackRandom { get; set; } = Random.Shared;

    /// <summary>
    /// Plays the cards (left to right) and, without waiting, sends the block's game message with the attack on
    /// <paramref name="attackRecipient"/> (the next player's block, none when there is none or it was destroyed).
    /// The play answer returns at once for the scoring animation.
    /// </summary>
    public static async Task<PlayLayoutResult> PlayLayout(IReadOnlyList<Card> cards, AttackRecipient? attackRecipient)
    {
        var layout = cards.Select(c => c.uniqueId).ToList();
        var result = await Retried<PlayLayoutResult>("zibbetgame.play_layout",
            new JsonObject { ["cards"] = new JsonArray(layout.Select(id => (JsonNode?)JsonValue.Create(id)).ToArray()) },
            "PlayLayout");
        var session = OwnGame;
        if (result.calculatedBlock is not { } block)
        {
            // Nothing to animate and nothing to send, yet the backend may have played the layout: reload what it
            // holds so the own game is not left stale, then fail the play.
            var missing = new BackendParseException(BackendCall.Context("zibbetgame.play_layout"), typeof(CalculatedBlock),
                "the answer has no calculated block");
            if (!InTestMode) RecoverUnsentMessage(session, missing);
            throw missing;
        }

        if (!InTestMode)
        {
            string? message = null;
            try
            {
                message = BackendJson.Serialize(BuildGameMessage(session?.CurrentGameData, layout, block, attackRecipient));
            }
            catch (Exception e)
            {
                RecoverUnsentMessage(session, e);
            }
            if (message is not null)
            {
                if (QueueGameMessage is { } queue) queue(message);
                else SendGameMessageObserved(message).Forget("[ZibbetGame] SendGameMessageObserved");
            }
        }

        if (session is not null) session.BalanceAfterPlayLayout = block.finalized ? block.balance : 0;
        return result;
    }

    /// <summary>
    /// Sends a serialised game message. The current game data are none while it is in flight; the reply's game
    /// (or, after a failed send, the reloaded game) is stored and <see cref="GameDataUpdatedBySendMessage"/>
    /// follows. Yields none after a failed send, whose failure goes to <paramref name="onFailure"/>.
    /// </summary>
    public static async Task<SendGameMessageResult?> SendGameMessage(string parameters, Action<Exception>? onFailure = null)
    {
        if (GameLoop.CurrentOrNull is { IsMainThread: false }) await FrameTask.SwitchToMainThread();
        var session = OwnGame;
        if (session is not null) session.CurrentGameData = null;
        SendGameMessageResult answer;
        try
        {
            answer = await NetworkRetryService.RetryAsync(async () =>
                BackendJson.Parse<SendGameMessageResult>(await AsyncRequest("zibbetgame.send_game_message", parameters),
                    BackendCall.Context("zibbetgame.send_game_message")), "SendGameMessage", GameRetries, GameRetryDelayMs);
            // A reply without its game would leave the current game data none for good and the block cycle
            // waiting: it counts as a failed send. It is not sent again, since the backend took the message.
            if (answer.gameData is null)
                throw new BackendParseException(BackendCall.Context("zibbetgame.send_game_message"), typeof(GameData),
                    "the reply has no game data");
        }
        catch (Exception e)
        {
            BackendLog.Error("Catched exception in send message after retries");
            ExceptionReport.Write(e);
            onFailure?.Invoke(e);
            if (session is not null) await ReloadOwnGame(session);
            GameDataUpdatedBySendMessage?.Invoke();
            return null;
        }
        if (GameLoop.CurrentOrNull is { IsMainThread: false }) await FrameTask.SwitchToMainThread();
        if (session is not null) session.CurrentGameData = answer.gameData;
        GameDataUpdatedBySendMessage?.Invoke();
        return answer;
    }

    /// <summary>Builds the game message from the game before the play; fails when there is no game data.</summary>
    internal static GameMessage BuildGameMessage(GameData? before, IReadOnlyList<string?> layout, CalculatedBlock block,
        AttackRecipient? attackRecipient)
    {
        if (before is null) throw new InvalidOperationException("[ZibbetGame] no current game data to build the game message from");
        var message = new GameMessage
        {
            address = before.address,
            height = before.height,
            hand = (before.hand ?? []).Select(c => c.uniqueId).ToList(),
            layout = layout.ToList(),
            owned_zibbets = before.zibbets_owned,
            shop_history = before.shopHistory,
            discards = before.discards,
            rerolls = before.rerolls,
        };

        var attackZibbets = (block.calculationLog ?? [])
            .Where(step => step.action == AnimationActionType.Attack)
            .SelectMany(step => step.zibbets ?? [])
            .ToList();
        if (attackZibbets.Count == 0 || attackRecipient is null) return message;

        var attack = new GameMessageAttack { recipient = attackRecipient.Address, zibbets = attackZibbets };
        var instant = attackZibbets.Where(z => _instantAttackZibbets.Contains(z.protoId)).ToList();
        if (instant.Count > 0)
        {
            var candidates = attackRecipient.ZibbetIds.ToArray();
            var all = new List<uint>();
            foreach (var zibbet in instant)
            {
                var order = candidates.ToArray();
                InstantAttackRandom.Shuffle(order);
                var chosen = order.Take(Math.Max(0, TargetCount(zibbet.value))).ToList();
                if (attack.instant.TryGetValue(zibbet.protoId, out var existing)) existing.AddRange(chosen);
                else attack.instant[zibbet.protoId] = chosen;
                all.AddRange(chosen);
            }
            InstantAttackTargets?.Invoke(all);
        }
        message.attack_message = attack;
        return message;
    }

    /// <summary>An instant-attack zibbet's value truncated to a target count; NaN and +∞ take none.</summary>
    internal static int TargetCount(float value)
    {
        if (float.IsNaN(value) || float.IsPositiveInfinity(value)) return 0;
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)MathF.Truncate(value);
    }

    /// <summary>
    /// The layout was played but its game message cannot be sent: without a message the own game would be stuck,
    /// so this takes the failed-send road and reloads what the backend holds.
    /// </summary>
    private static void RecoverUnsentMessage(IOwnGameStore? session, Exception failure)
    {
        BackendLog.Error("[ZibbetGame] could not build the game message: " + failure.Message);
        ExceptionReport.Write(failure);
        if (session is null) return;
        session.CurrentGameData = null;
        RecoverOwnGame(session).Forget("[ZibbetGame] RecoverOwnGame");
    }

    private static async Task SendGameMessageObserved(string message)
    {
        try
        {
            await SendGameMessage(message);
        }
        catch (OperationCanceledException)
        {
            BackendLog.Info("[OperationCanceledException] SendGameMessage");
        }
        catch (Exception e)
        {
            ExceptionReport.Write(e);
        }
    }

    private static async Task RecoverOwnGame(IOwnGameStore session)
    {
        try
        {
            await ReloadOwnGame(session);
            GameDataUpdatedBySendMessage?.Invoke();
        }
        catch (OperationCanceledException)
        {
            BackendLog.Info("[OperationCanceledException] ReloadOwnGame");
        }
    }

    /// <summary>
    /// Reloads the own game and stores it. A failed reload is never the end while its scene lives: it tells the
    /// connectivity watch to show its reload prompt and tries again after a pause, until it succeeds or the scene
    /// ends (<see cref="IOwnGameStore.Lifetime"/>; the player's reload loads the scene again).
    /// </summary>
    private static async Task ReloadOwnGame(IOwnGameStore session)
    {
        var lifetime = session.Lifetime;
        while (true)
        {
            lifetime.ThrowIfCancellationRequested();
            try
            {
                var game = await LoadGame(session.LocalGameAddress);
                lifetime.ThrowIfCancellationRequested();
                session.CurrentGameData = game;
                return;
            }
            catch (OperationCanceledException)
            {
                throw;
            }
            catch (Exception e)
            {
                BackendLog.Error("[ZibbetGame] reloading the own game failed, trying again: " + e.Message);
                OnOwnGameReloadFailed?.Invoke();
                await FrameDelay.Wait(GameRetryDelayMs, lifetime);
            }
        }
    }
}
