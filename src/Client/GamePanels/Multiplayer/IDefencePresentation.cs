using System.Collections;
using Client.Backend.Records;

namespace Client.GamePanels.Multiplayer;

/// <summary>
/// The defence presentation: the defending zibbets of a defence log, item by item, with their effect on the attack
/// zibbets. A frame-stepped routine of the attack component that ends with
/// <see cref="MultiplayerEventsVisual.ChangeStateToDefault"/>.
/// </summary>
public interface IDefencePresentation
{
    IEnumerator Defence(MultiplayerEventsVisual owner, IReadOnlyList<DefenceLogItem> items);
}
