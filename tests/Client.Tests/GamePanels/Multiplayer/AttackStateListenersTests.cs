/*
 * Checks the attack component through the narrow interfaces other panels use, rather than through
 * its own type. State is changed or combinations are stored on the concrete component, and the
 * result is read back through the interface.
 */
using Client.Backend.Records;
using Client.GamePanels.Combo;
using Client.GamePanels.Multiplayer;
using Client.GamePanels.Shop;
using Client.Tests.CardTable;
using Runtime.Core;
using SoundState = Client.GamePanels.Multiplayer.MultiplayerEventState;

namespace Client.Tests.GamePanels.Multiplayer;

/// <summary>The panels that follow the attack component through their own views of it.</summary>
public sealed class AttackStateListenersTests : CardTableLoopTest
{
    private readonly MultiplayerEventsVisual _visual;

    public AttackStateListenersTests() => _visual = new SceneObject("attacks").AddComponent<MultiplayerEventsVisual>();

    [Fact]
    public void The_shop_hears_every_state_assignment_in_its_own_terms()
    {
        // `SoundState` is an alias of the component's own state enum, so values compare directly.
        // The repeated `OpponentAttack` must be heard twice: five assignments give five entries.
        var heard = new List<SoundState>();
        ((IShopAttackPresentation)_visual).OnCurrentStateChanged += heard.Add;

        foreach (var state in new[] { MultiplayerEventState.OpponentAttack, MultiplayerEventState.OpponentAttack, MultiplayerEventState.Attack,
                     MultiplayerEventState.Defense, MultiplayerEventState.Default })
            _visual.CurrentState = state;

        Assert.Equal([SoundState.OpponentAttack, SoundState.OpponentAttack, SoundState.Attack, SoundState.Defense, SoundState.Default], heard);
    }

    [Fact]
    public void The_combination_plates_read_the_chained_combinations_without_the_banned_best_one()
    {
        // Two records under different ids: 132 counts as chained, while the one under `ComboBan`
        // is left out, so only `Flush` comes back.
        _visual.SetAffectedCombo([Combination.Flush], 132);
        _visual.SetAffectedCombo([Combination.OnePair], ZibbetIds.ComboBan);

        Assert.Equal([Combination.Flush], ((IChainedCombinations)_visual).GetChainedCombo());
    }
}
