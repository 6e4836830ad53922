using Runtime.Core;

namespace Runtime.Canvas;

/// <summary>
/// Gates pointer rays for its object and everything below it: while <see cref="BlocksRaycasts"/> is false, the
/// pointer handlers under it (scroll lists, pointer targets) ignore the pointer. Its <see cref="Alpha"/> multiplies
/// the alpha of every graphic below it (nested groups multiply).
/// </summary>
public sealed class CanvasGroup : Component
{
    public bool BlocksRaycasts { get; set; } = true;

    public bool Interactable { get; set; } = true;

    /// <summary>Opacity of everything under the group, 0 to 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    private float _alpha = 1f;

    /// <summary>The product of the alphas of the enabled groups on <paramref name="obj"/> and above it.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        var alpha = 1f;
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<CanvasGroup>() is { Enabled: true } group) alpha *= group._alpha;
        return alpha;
    }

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
