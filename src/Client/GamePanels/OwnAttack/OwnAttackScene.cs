using Client.GamePanels.Multiplayer;

namespace Client.GamePanels.OwnAttack;

/// <summary>
/// Joins the own attack into the game scene, after the view's attack component and its other presentations exist:
/// the component then plays the own attack through <see cref="OwnAttackPresentation"/>.
/// </summary>
public static class OwnAttackScene
{
    public static OwnAttackPresentation Add(MultiplayerEventsVisual visual) => WithOwnAttack.Install(visual);
}
