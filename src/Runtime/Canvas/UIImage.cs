using Runtime.Geometry;
using Runtime.Rendering;

namespace Runtime.Canvas;

/// <summary>A filled rectangle: the texture stretched over it, tinted by the colour; without a texture, the colour alone.</summary>
public sealed class UIImage : UIGraphic
{
    public Texture? Texture { get; set; }

    /// <summary>Corner radius in canvas units (plain colour only).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keeps the texture's aspect ratio inside the rectangle (letterboxed).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Nine-slice borders in texture pixels (left, bottom, right, top); zero draws the texture stretched.</summary>
    public System.Numerics.Vector4 Border { get; set; }

    protected internal override void Draw(Rect guiRect, float scale)
    {
        var color = DrawColor;
        if (Texture is { IsValid: true } sliced && Border != System.Numerics.Vector4.Zero)
        {
            Span<(Rect Source, Rect Target)> parts = stackalloc (Rect, Rect)[9];
            int count = NineSlice.Compute(parts, guiRect, new System.Numerics.Vector2(sliced.Width, sliced.Height), Border, scale);
            foreach (var (source, target) in parts[..count]) Draw2D.Texture(sliced, source, target, color);
            return;
        }
        if (Texture is { IsValid: true } texture)
        {
            var rect = PreserveAspect ? Fit(guiRect, texture.Width, texture.Height) : guiRect;
            Draw2D.Texture(texture, rect, color);
            return;
        }
        if (CornerRadius > 0f) Draw2D.RoundedRect(guiRect, CornerRadius * scale, color);
        else Draw2D.Rect(guiRect, color);
    }

    private static Rect Fit(Rect area, int width, int height)
    {
        if (width <= 0 || height <= 0) return area;
        var k = MathF.Min(area.Width / width, area.Height / height);
        var w = width * k;
        var h = height * k;
        return new Rect(area.X + (area.Width - w) / 2f, area.Y + (area.Height - h) / 2f, w, h);
    }
}
