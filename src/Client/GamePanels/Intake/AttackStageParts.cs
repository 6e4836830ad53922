using Client.CardTable.Slots;
using Runtime.Core;

namespace Client.GamePanels.Intake;

/// <summary>The attack stage's own objects: its root and the attack and transit rows.</summary>
public sealed record AttackStageParts(SceneObject Root, CardsSlotsController AttackRow, CardsSlotsController TransitRow);
