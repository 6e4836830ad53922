using Client.GamePanels.Multiplayer;
using Client.Session.Game;
using Runtime.Scenes;

namespace Client.GamePanels.OwnAttack;

/// <summary>
/// Joins the own attack into the game scene, after the view's attack component and its other presentations exist:
/// the component then plays the own attack through <see cref="OwnAttackPresentation"/>. A view without the attack
/// component is left alone.
/// </summary>
public static class OwnAttackScene
{
    public static void Add(Scene scene, BlockSessionContext context)
    {
        if (context.MultiplayerEventsVisual is not MultiplayerEventsVisual visual) return;
        var own = WithOwnAttack.Install(visual);
        OwnAttackStateLines.AddWhenShooting(context.SceneObject, context, visual, own);
    }
}
