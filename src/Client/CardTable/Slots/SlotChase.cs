using System.Numerics;
using Client.CardTable.Cards;
using Client.Presentation.Layout;
using Client.Session.Shared;
using Runtime.Core;

namespace Client.CardTable.Slots;

/// <summary>The per-frame chase and the drag-swap rules both slot rows share.</summary>
internal static class SlotChase
{
    /// <summary>A step of at most <paramref name="maxStep"/> towards the target; lands exactly on it when that is closer.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxStep)
    {
        var delta = target - current;
        var distance = delta.Length();
        if (distance <= maxStep || distance == 0f) return target;
        return current + delta / distance * maxStep;
    }

    /// <summary>A turn of at most <paramref name="maxDegrees"/> towards the target rotation.</summary>
    public static Quaternion RotateTowards(Quaternion current, Quaternion target, float maxDegrees)
    {
        var dot = MathF.Abs(Quaternion.Dot(current, target));
        var angle = 2f * MathF.Acos(MathF.Min(dot, 1f)) * 180f / MathF.PI;
        if (dot > 0.999999f || angle == 0f) return target;
        return Quaternion.Slerp(current, target, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>The slot's world rotation turned by <paramref name="degrees"/> about the slot's own up axis.</summary>
    public static Quaternion TargetRotation(Transform slot, float degrees) =>
        Quaternion.Normalize(Quaternion.CreateFromAxisAngle(slot.Up, degrees * MathF.PI / 180f) * slot.Rotation);

    /// <summary>Moves and turns a card one frame towards its slot at the capped speeds.</summary>
    public static void Follow(Transform card, Transform slot, float positionSpeed, float rotationSpeed, float additionalRotation, float dt)
    {
        card.Position = MoveTowards(card.Position, slot.Position, positionSpeed * dt);
        card.Rotation = RotateTowards(card.Rotation, TargetRotation(slot, additionalRotation), rotationSpeed * dt);
    }

    /// <summary>
    /// The first card the dragged card at <paramref name="d"/> has passed (its x beyond a card on the far side), or -1:
    /// scanning from the left, a card that passed several to the left meets the leftmost first.
    /// </summary>
    public static int FirstPassed<T>(IReadOnlyList<T> cards, int d) where T : CardBase
    {
        var x = cards[d].Transform.Position.X;
        for (var i = 0; i < cards.Count; i++)
        {
            var other = cards[i].Transform.Position.X;
            if ((x > other && d < i) || (x < other && i < d)) return i;
        }
        return -1;
    }

    /// <summary>Exchanges cards and slots d and i; the dragged card's slot object moves to sibling index i.</summary>
    public static void SwapWithDragged<T>(List<T> cards, List<Transform> slots, int d, int i, Layout3D? layout)
    {
        var s = slots[d];
        cards.Swap(d, i);
        slots.Swap(d, i);
        s.SceneObject.SiblingIndex = i;
        layout?.RecalculateChildrenPosition();
    }
}
