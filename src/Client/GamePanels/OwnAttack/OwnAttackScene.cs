using System.Numerics;
using Client.CardTable.Table;
using Client.GamePanels.Multiplayer;
using Client.Presentation.Text;
using Client.Session.Game;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Scenes;

namespace Client.GamePanels.OwnAttack;

/// <summary>
/// Joins the own attack into the game scene: the view's attack component plays it through
/// <see cref="OwnAttackPresentation"/>, prompting on its own canvas line. A scene whose view has no attack component
/// yet gets a plain one (its rows, the stack's fade planes and a typer), so the own attack is shown all the same.
/// </summary>
public static class OwnAttackScene
{
    public static void Add(Scene scene, BlockSessionContext context)
    {
        var view = context.SceneObject;
        var visual = context.MultiplayerEventsVisual as MultiplayerEventsVisual ?? PlainAttackComponent(view, context);
        var own = WithOwnAttack.Install(visual);
        if (scene.RootObjects.FirstOrDefault(o => o.GetComponent<Canvas>() != null) is { } canvas)
            own.DescriptionText = OwnAttackPrompt.Create(canvas);
        OwnAttackStateLines.AddWhenShooting(view, context, visual, own);
    }

    private static MultiplayerEventsVisual PlainAttackComponent(SceneObject view, BlockSessionContext context)
    {
        var typer = view.AddComponent<TextTyper>();
        var rows = new SceneObject("Attack Rows");
        var attackRow = TableRows.Row(rows, "Attack Row", new Vector3(0f, 1.5f, 1f), 0.5f);
        var transit = TableRows.Row(rows, "Transit Row", new Vector3(0f, 1.0f, 2f), 0.5f);
        var visual = view.AddComponent<MultiplayerEventsVisual>(v =>
        {
            v._blockSessionContext = context;
            v._fadePlanes = view.GetComponent<BlockStack.FadePlanes.FadePlanes>();
            v._zibbetsSlotsController = attackRow;
            v._zibbetsAnimatedSlotsController = transit;
            v._textTyper = typer;
        });
        context.MultiplayerEventsVisual = visual;
        return visual;
    }
}
