using System.Numerics;
using Client.CardTable.Slots;
using Client.Presentation.Layout;
using Runtime.Core;

namespace Client.CardTable.Table;

/// <summary>Rows of the game table: a horizontal layout of created slots whose cards chase them.</summary>
public static class TableRows
{
    /// <summary>
    /// How much nearer the camera than its card a card's tooltip stands: in front of every row of the table, the
    /// lifted and dragged cards included. It faces the camera and keeps its size on the screen whatever the depth.
    /// </summary>
    public const float TooltipLift = 1f;

    public static CardsSlotsController Row(SceneObject? parent, string name, Vector3 localPosition, float spacing, bool lights = false, bool drag = true,
        float halfWidth = 2.2f)
    {
        var row = new SceneObject(name, parent);
        row.Transform.LocalPosition = localPosition;
        var layout = row.AddComponent<HorizontalLayout3D>(h =>
        {
            h.offsetX = halfWidth;
            h.spacing = spacing;
            h.moveDuration = 0.3f;
        });
        return row.AddComponent<CardsSlotsController>(r =>
        {
            r._layout = layout;
            r._slotPosFollowSpeed = 6f;
            r._slotRotFollowSpeed = 240f;
            r._cardAdditionalRotation = 0f;
            r._lightsZibbets = lights;
            r._allowDrag = drag;
            r._goToFirstPlane = true;
            r._tooltipsFaceCamera = true;
            r._tooltipsOffset = new Vector3(0f, 0f, TooltipLift);
        });
    }
}
