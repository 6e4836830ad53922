using Runtime.Core;

namespace Runtime.Canvas;

/// <summary>
/// Gates pointer rays for its object and everything below it: while <see cref="BlocksRaycasts"/> is false, the
/// pointer handlers under it (scroll lists, pointer targets) ignore the pointer.
/// </summary>
public sealed class CanvasGroup : Component
{
    public bool BlocksRaycasts { get; set; } = true;

    public bool Interactable { get; set; } = true;

    /// <summary>True when no group on <paramref name="obj"/> or above it refuses rays.</summary>
    public static bool RaysReach(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var group = o.GetComponent<CanvasGroup>();
            if (group != null && !group.BlocksRaycasts) return false;
        }
        return true;
    }
}
