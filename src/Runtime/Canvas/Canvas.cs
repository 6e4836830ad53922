using System.Numerics;
using Runtime.Core;
using Runtime.Geometry;
using Runtime.Platform;

namespace Runtime.Canvas;

/// <summary>
/// A screen-space layer of 2D elements drawn over the 3D picture. Its area is the whole window; its
/// <see cref="RectTransform"/> descendants lay out inside it in canvas units (pixels divided by
/// <see cref="ScaleFactor"/>). Canvases draw in ascending <see cref="SortOrder"/> (ties in enable order);
/// within one, elements draw in hierarchy order, so later siblings cover earlier ones.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly LoopRegistry<Canvas> Registered = new();

    public static IReadOnlyList<Canvas> AllCanvases => Registered.Current;

    public int SortOrder { get; set; }

    /// <summary>When set, the canvas scales so that this resolution fits the window (see <see cref="MatchWidthOrHeight"/>).</summary>
    public Vector2? ReferenceResolution { get; set; }

    /// <summary>0 = scale by width, 1 = by height, between = blend (logarithmic, as designers expect).</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ReferenceResolution is not { } reference || reference.X <= 0f || reference.Y <= 0f) return _scaleFactor;
            var byWidth = MathF.Log2(Screen.Width / reference.X);
            var byHeight = MathF.Log2(Screen.Height / reference.Y);
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, byWidth + (byHeight - byWidth) * match);
        }
        set => _scaleFactor = value > 0f ? value : 1f;
    }

    private float _scaleFactor = 1f;

    /// <summary>The canvas area in canvas units (origin bottom-left).</summary>
    public Rect CanvasRect
    {
        get
        {
            var s = ScaleFactor;
            return new Rect(0f, 0f, Screen.Width / s, Screen.Height / s);
        }
    }

    private static readonly List<Canvas> DrawOrder = [];

    /// <summary>Canvases in draw order (lowest sort order first, ties in enable order). The list is reused.</summary>
    internal static List<Canvas> InDrawOrder()
    {
        DrawOrder.Clear();
        foreach (var canvas in Registered.Current)
        {
            // Insertion keeps equal sort orders in enable order; there are only a few canvases.
            var at = DrawOrder.Count;
            while (at > 0 && DrawOrder[at - 1].SortOrder > canvas.SortOrder) at--;
            DrawOrder.Insert(at, canvas);
        }
        return DrawOrder;
    }

    protected override void OnEnable() => Registered.Add(this);
    protected override void OnDisable() => Registered.Remove(this);
}
