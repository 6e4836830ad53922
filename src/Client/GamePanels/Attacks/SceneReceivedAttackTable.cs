using System.Numerics;
using Client.Backend.Bridge;
using Client.Backend.Records;
using Client.BlockStack;
using Client.GamePanels.Coins;
using Client.GamePanels.Gameplay;
using Client.Session.Game;

namespace Client.GamePanels.Attacks;

/// <summary>The game scene's parts a received attack reaches, each call skipped when its part is missing.</summary>
internal sealed class SceneReceivedAttackTable : IReceivedAttackTable
{
    public BlockSessionContext? SessionContext { get; set; }
    public GameplayPanelUI? GameplayPanel { get; set; }
    public ShellParticlesEmitter? CoinsSpawner { get; set; }

    /// <summary>Where the coin cloud starts (the balance readout's place in the table).</summary>
    public Vector3 CoinsSpawnPos { get; set; }

    public IDiscardWidget? DiscardWidget { get; set; }
    public IComboPlate? ComboPlate { get; set; }

    public Task UpdateLimitColumnWithAnim(ulong minValue, ulong maxValue) =>
        (SessionContext?.PlayerBlock as PlayingBlock)?.PlayingBlockVisuals?.UpdateLimitColumnWithAnim(minValue, maxValue) ?? Task.CompletedTask;

    public void UpdateBalanceDisplay(long balance) => GameplayPanel?.UpdateBalanceDisplay(balance);

    public void EmitCoins(Vector3 target, int count)
    {
        if (CoinsSpawner is not { } spawner) return;
        if (spawner.targets.Count > 0 && spawner.targets[0] is { } first) first.Position = target;
        spawner.Emit(CoinsSpawnPos, count);
    }

    public Dictionary<Combination, float> GetPermanentCombos() => ZibbetGame.GetPermanentCombos();
}
