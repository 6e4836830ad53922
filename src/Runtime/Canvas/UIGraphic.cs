using Runtime.Core;
using Runtime.Geometry;
using Runtime.Rendering;

namespace Runtime.Canvas;

/// <summary>
/// Base of drawn canvas elements. Needs a <see cref="Canvas.RectTransform"/> on its object. The drawn colour
/// is <see cref="Color"/> times the <see cref="Tint"/> a button applies, its alpha times the enclosing canvas groups' alphas.
/// </summary>
public abstract class UIGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The element takes pointer hits (and blocks those below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplier set by controls (button states).</summary>
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform =>
        SceneObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"[UIGraphic] '{Name}' has no RectTransform");

    protected internal Color DrawColor
    {
        get
        {
            var color = Color * Tint;
            var alpha = CanvasGroup.AlphaOf(SceneObject);
            return alpha >= 1f ? color : color.WithAlpha(color.A * alpha);
        }
    }

    /// <summary>Draws into <paramref name="guiRect"/> (GUI pixels) at <paramref name="scale"/> pixels per canvas unit.</summary>
    protected internal abstract void Draw(Rect guiRect, float scale);
}
