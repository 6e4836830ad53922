using System.Numerics;
using Runtime.Core;

namespace Client.Presentation.Tooltips;

/// <summary>
/// The parts of one tooltip layout: its root, the panel ("canvas") and tooltip transforms that hang under a normal
/// or a reverse anchor, the pointer tip with its x limits, and the parts its show animation pops in.
/// </summary>
public sealed class TooltipLayout
{
    public SceneObject? Root;
    public Transform? CanvasTransform, CanvasNormalAnchor, CanvasReverseAnchor;
    public Transform? TooltipTransform, TooltipNormalAnchor, TooltipReverseAnchor;
    /// <summary>The group the layout's parts stack in; its vertical pivot is the group's child alignment.</summary>
    public Transform? Group;
    public float GroupHeight;
    /// <summary>The panel behind the layout's parts: a unit quad scaled to the panel's size.</summary>
    public Transform? Panel;
    public Transform? Uvula;
    public Vector2 UvulaLimits;
    public List<Transform> AnimatingFields = [];

    /// <summary>True when the group is aligned to its upper centre (the tooltip opens downwards).</summary>
    public bool AlignedToUpperCentre { get; private set; }

    public void Place(bool reverse, bool alignGroup = true)
    {
        if (alignGroup && Group is not null)
        {
            AlignedToUpperCentre = reverse;
            var p = Group.LocalPosition;
            Group.LocalPosition = new Vector3(p.X, reverse ? -GroupHeight : 0f, p.Z);
        }
        Hang(CanvasTransform, reverse ? CanvasReverseAnchor : CanvasNormalAnchor);
        Hang(TooltipTransform, reverse ? TooltipReverseAnchor : TooltipNormalAnchor);
    }

    private static void Hang(Transform? child, Transform? anchor)
    {
        if (child is null || anchor is null) return;
        child.SetParent(anchor, keepWorldPose: false);
        child.LocalPosition = Vector3.Zero;
        child.LocalRotation = Quaternion.Identity;
        child.LocalScale = Vector3.One;
    }
}
