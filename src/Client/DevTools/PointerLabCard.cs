using System.Numerics;
using Client.Presentation.Pointer3D;
using Client.Session.Shared;
using Color = Runtime.Rendering.Color;
using Runtime.Core;
using Runtime.Logging;
using Runtime.Rendering;
using Runtime.Tweens;

namespace Client.DevTools;

/// <summary>
/// A card of the pointer lab: its visual child rises on hover and more when selected, glows when selected,
/// punches on a long press; while dragged it leaves its row and on drop it joins the row at the nearest slot.
/// </summary>
internal sealed class PointerLabCard : Component
{
    private const float HoverRaise = 0.22f;
    private const float SelectedRaise = 0.42f;
    private static readonly Color Face = Color.FromHex("#EFE9DB");
    private static readonly Color SelectedFace = Color.FromHex("#FFD36B");

    private Interactable3D? _interactable;
    private SceneObject? _row;

    public string Label { get; set; } = "";
    public Transform? Visual { get; set; }
    public MeshRenderer? FaceRenderer { get; set; }
    public bool Hovered { get; private set; }

    protected override void Start()
    {
        _interactable = GetComponent<Interactable3D>();
        _row = SceneObject.Parent;
        // The card's own pointer component: it goes with the card, so its handlers need no release.
        if (_interactable == null) return;
        _interactable.PointerEnterEvent += _ => SetHover(true);
        _interactable.PointerExitEvent += _ => SetHover(false);
        _interactable.SelectEvent += (_, selected) =>
        {
            Log.Info($"[PointerLab] {Name} selected: {selected}");
            if (FaceRenderer?.Material is { } m) m.Color = selected ? SelectedFace : Face;
            Settle();
        };
        _interactable.LongPressEvent += _ =>
        {
            Log.Info($"[PointerLab] Long press on {Name}");
            Visual?.PunchScale(new Vector3(0.18f), 0.4f, 8, 0.6f);
        };
        _interactable.BeginDragEvent += _ => BeginDrag();
        _interactable.EndDragEvent += _ => Drop();
    }

    private void SetHover(bool hovered)
    {
        Hovered = hovered;
        Settle();
    }

    private void Settle()
    {
        if (Visual == null) return;
        var selected = _interactable?.Selected ?? false;
        var raise = selected ? SelectedRaise : Hovered ? HoverRaise : 0f;
        // Lifted a little toward the camera too, so a raised card sits over its neighbours.
        var target = new Vector3(0f, raise, raise > 0f ? 0.06f : 0f);
        Visual.KillTweens();
        Visual.LocalMoveTo(target, 0.16f).SetEase(Ease.OutCubic);
    }

    private void BeginDrag()
    {
        Log.Info($"[PointerLab] Drag start {Name}");
        // The row's layout owns its children's positions: a dragged card leaves it for the drag.
        SceneObject.SetParent(_row?.Parent, keepWorldPose: true);
    }

    private void Drop()
    {
        var p = Transform.Position;
        Log.Info(FormattableString.Invariant($"[PointerLab] Dropped {Name} at ({p.X:0.00}, {p.Y:0.00})"));
        if (_row == null) return;
        var slot = 0;
        foreach (var sibling in _row.Children)
            if (sibling.Transform.Position.X < p.X) slot++;
        SceneObject.SetParent(_row, keepWorldPose: true);
        SceneObject.SiblingIndex = slot;
    }
}
