using System.Numerics;
using Runtime.Canvas;
using Runtime.Core;
using Runtime.Rendering;

namespace Runtime.Tweens;

/// <summary>
/// Tweens of canvas elements: a rect transform's anchored position and size, a graphic's colour and alpha, a group's alpha.
/// Target is the component, owner its scene object (the tween dies with it).
/// </summary>
public static class CanvasTweens
{
    private static TweenManager ManagerOf(Component c) => TweenManager.For(GameLoop.ForObject(c.SceneObject));

    public static Tweener<Vector2> AnchoredPositionTo(this RectTransform rect, Vector2 target, float duration)
        => ManagerOf(rect).To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, target, duration)
            .SetTarget(rect).SetOwner(rect.SceneObject);

    public static Tweener<Vector2> SizeDeltaTo(this RectTransform rect, Vector2 target, float duration)
        => ManagerOf(rect).To(() => rect.SizeDelta, v => rect.SizeDelta = v, target, duration)
            .SetTarget(rect).SetOwner(rect.SceneObject);

    public static Tweener<Color> ColorTo(this UIGraphic graphic, Color target, float duration)
        => ManagerOf(graphic).To(() => graphic.Color, v => graphic.Color = v, target, duration)
            .SetTarget(graphic).SetOwner(graphic.SceneObject);

    /// <summary>Only the alpha of the graphic's colour.</summary>
    public static Tweener<float> FadeTo(this UIGraphic graphic, float alpha, float duration)
        => ManagerOf(graphic).To(() => graphic.Color.A, v => graphic.Color = graphic.Color.WithAlpha(v), alpha, duration)
            .SetTarget(graphic).SetOwner(graphic.SceneObject);

    /// <summary>A canvas group's alpha (everything under the group fades together).</summary>
    public static Tweener<float> FadeTo(this CanvasGroup group, float alpha, float duration)
        => ManagerOf(group).To(() => group.Alpha, v => group.Alpha = v, alpha, duration)
            .SetTarget(group).SetOwner(group.SceneObject);

    /// <summary>Kills the tweens whose target is this component (completing them first when asked).</summary>
    public static int KillTweens(this Component component, bool complete = false) => ManagerOf(component).KillByTarget(component, complete);
}
