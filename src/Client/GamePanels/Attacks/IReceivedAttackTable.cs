using System.Numerics;
using Client.Backend.Records;

namespace Client.GamePanels.Attacks;

/// <summary>
/// The parts of the table a received attack reaches beyond the hand and the stack: the own block's limit column,
/// the balance readout, the coin cloud, the permanent multipliers, the discard pile and the combination plate. The game scene forwards each call to its component; a missing part is left out.
/// </summary>
public interface IReceivedAttackTable
{
    /// <summary>Grows the own block's limit column from <paramref name="minValue"/> to <paramref name="maxValue"/>.</summary>
    Task UpdateLimitColumnWithAnim(ulong minValue, ulong maxValue);

    void UpdateBalanceDisplay(long balance);

    /// <summary>Sends <paramref name="count"/> coins from the table's coin origin towards <paramref name="target"/>.</summary>
    void EmitCoins(Vector3 target, int count);

    Dictionary<Combination, float> GetPermanentCombos();

    IDiscardWidget? DiscardWidget { get; }

    IComboPlate? ComboPlate { get; }
}
