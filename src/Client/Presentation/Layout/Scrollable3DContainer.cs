using System.Numerics;
using Client.Presentation.Pointer3D;
using Client.Session.Shared;
using Runtime.Core;
using Runtime.Logging;

namespace Client.Presentation.Layout;

/// <summary>
/// A draggable that also locates its content child. It has no scrolling of its own: while dragged the whole
/// container follows the pointer like any <see cref="Draggable3DObject"/>; the scroll settings are kept for scenes.
/// </summary>
internal sealed class Scrollable3DContainer : Draggable3DObject
{
    public Transform? contentContainer;
    public float scrollSpeed = 0.5f;
    public float minY = -5f;
    public float maxY = 5f;
    public bool invertScroll = true;
    public Vector2 dragStartPosition;
    public float lastDragTime;
    public Vector2 lastDragPosition;
    public Vector3 contentInitialPosition;
    public float lastContentY;

    protected override void Awake()
    {
        base.Awake();
        if (contentContainer == null && Transform.ChildCount > 0) contentContainer = Transform.GetChild(0);
        if (contentContainer == null)
        {
            Log.Error("No content container specified for Scrollable3DContainer!");
            return;
        }
        contentInitialPosition = contentContainer.LocalPosition;
        lastContentY = contentInitialPosition.Y;
    }
}
