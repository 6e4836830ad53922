using Client.Backend.Records;

namespace Client.GamePanels.Combo;

/// <summary>
/// The combinations the view's attack presentation has chained (restricted by an attack other than zibbet 126);
/// the combination display and run information show them chained. The attack presentation implements it.
/// </summary>
public interface IChainedCombinations
{
    IReadOnlyList<Combination> GetChainedCombo();
}
