using Client.Backend.Records;

namespace Client.GamePanels.RunInfo;

/// <summary>
/// What run information needs of the view's attack presentation besides <c>ZibbetApplied</c>: the combinations
/// recorded per attack zibbet, and a place to register itself so the presentation can chain rows when zibbet 132
/// restricts combinations. The attack presentation implements it.
/// </summary>
public interface IRunInfoAttackPresentation
{
    SessionInfoController? SessionInfoController { get; set; }

    List<Combination> GetAffectedCombo(uint protoId);

    void SetAffectedCombo(List<Combination> combinations, uint protoId);
}
