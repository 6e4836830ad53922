using System.Collections;
using Client.Backend.Records;
using Client.BlockStack.Scroller;
using Client.CardTable.Cards;
using Client.GamePanels.Multiplayer;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Routines;
using Client.TableView;

namespace Client.GamePanels.Intake;

/// <summary>
/// The intake's developer commands, called by no game code: each plays one of the attack presentations on the
/// records the component holds, without the backend.
/// </summary>
public sealed partial class MPEventsHelper
{
    /// <summary>Sample rows of "Debug killfeed": two destroyed with reward 100, one defended.</summary>
    internal static readonly AttackReward[] DebugKillFeedRows =
    [
        new() { address = "0:debug-destroyed-one", reward = 100 },
        new() { address = "defender", reward = 0 },
        new() { address = "0:debug-destroyed-two", reward = 100 },
    ];

    /// <summary>Combinations "OpponentAttack" may restrict when it fakes an applied 132.</summary>
    private static readonly Combination[] RestrictableCombinations = Enum.GetValues<Combination>().Where(c => c != Combination.None).ToArray();

    /// <summary>"Debug killfeed": three sample rows, cleared after <see cref="KillFeedSeconds"/>.</summary>
    public void DebugKillFeed()
    {
        _killFeedHolder?.SetActive(true);
        ShowFeedRows(DebugKillFeedRows);
    }

    /// <summary>
    /// "OpponentAttack": the debug record as a received attack, skipped when it is marked applied; an applied one
    /// first fakes some of its effects on the view's data, as the engine would have applied them.
    /// </summary>
    public void OpponentAttack()
    {
        var message = _debugOpponentAttackMessage;
        if (message.applied) FakeAppliedEffects(message);
        ShowAttack(message, message.applied);
    }

    private void FakeAppliedEffects(AttackMessage message)
    {
        var data = CurrentGameData;
        foreach (var zibbet in message.zibbets ?? [])
        {
            switch (zibbet.protoId)
            {
                case ZibbetIds.DiscardLoss when data?.discards is { } discards:
                    discards.unspent += 4;
                    break;
                case ZibbetIds.InstantAttack:
                    Visual?.AddZibbet(zibbet);
                    break;
                case ZibbetIds.LimitRaise when data != null:
                    data.limit += 50;
                    break;
                case ZibbetIds.ShownLimitRaise when data != null:
                    data.limit += 100;
                    break;
                case ZibbetIds.RestrictedCombinations:
                    Visual?.SetAffectedCombo(RestrictableCombinations.OrderBy(_ => Random.Shared.Next()).Take(3).ToList(), ZibbetIds.RestrictedCombinations);
                    break;
                case ZibbetIds.BalanceTheft when data != null:
                    _sessionContext!.LocalGameEvents.RaiseBalanceChanged(data.balance + 10, OwnGame);
                    break;
            }
        }
    }

    /// <summary>
    /// "Defence": puts each debug item's attack zibbets where its defender finds them — the attack row for the ones
    /// broken free or destroyed, the block before the player's for the ones burned — then defends with every item.
    /// </summary>
    public void Defence()
    {
        var items = _debugAttackDefence.items ?? [];
        foreach (var item in items)
        {
            var attacks = item.attackZibbets ?? [];
            switch (item.zibbet?.protoId)
            {
                case ZibbetIds.Unchainer or ZibbetIds.StrongUnchainer or ZibbetIds.Firewall:
                    foreach (var zibbet in attacks) Visual?.AddZibbet(zibbet);
                    break;
                case ZibbetIds.Burn:
                    SpawnIntoPreviousBlock(attacks);
                    break;
            }
        }
        Visual?.Defend(items);
    }

    private void SpawnIntoPreviousBlock(IEnumerable<Zibbet> zibbets)
    {
        var scroller = GameView.Of(_sessionContext)?.ScrollController;
        if (scroller?.GetBlockByIndex(scroller.PlayerPosition - 1)?.SlotsController is not { } row || CardsSpawner.Instance is not { } spawner)
        {
            Log.Warning($"{Prefix} Defence: no block before the player's to burn in");
            return;
        }
        foreach (var zibbet in zibbets)
        {
            var card = spawner.SpawnZibbet(zibbet, _sessionContext, row.Transform.Parent, row.Transform);
            card.CanBeSelected = false;
            row.AddCard(card);
        }
    }

    /// <summary>"Attack": each debug zibbet as a card in the own block's row, then its own attack, one after another.</summary>
    public Routine? Attack() => Visual is { } visual ? StartRoutine(AttackOneByOne(visual)) : null;

    private IEnumerator AttackOneByOne(MultiplayerEventsVisual visual)
    {
        var scroller = GameView.Of(_sessionContext)?.ScrollController;
        var row = scroller?.GetBlockByIndex(scroller.PlayerPosition)?.SlotsController;
        if (row == null || CardsSpawner.Instance is not { } spawner)
        {
            Log.Warning($"{Prefix} Attack: no own block row to attack from");
            yield break;
        }
        var cards = new List<ZibbetCard>();
        foreach (var zibbet in _debugAttackMessage.zibbets ?? [])
        {
            var card = spawner.SpawnZibbet(zibbet, _sessionContext, row.Transform.Parent, row.Transform);
            row.AddCard(card);
            cards.Add(card);
        }
        foreach (var card in cards) yield return visual.Attack(card);
    }
}
