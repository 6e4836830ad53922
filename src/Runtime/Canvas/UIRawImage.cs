using Runtime.Geometry;
using Runtime.Rendering;

namespace Runtime.Canvas;

/// <summary>A texture drawn as it is (render targets, video frames), showing the part <see cref="UVRect"/> of it.</summary>
public sealed class UIRawImage : UIGraphic
{
    public Texture? Texture { get; set; }

    /// <summary>The shown part in normalised texture coordinates, (0, 0) top-left.</summary>
    public Rect UVRect { get; set; } = new(0f, 0f, 1f, 1f);

    protected internal override void Draw(Rect guiRect, float scale)
    {
        if (Texture is not { IsValid: true } texture) return;
        var source = new Rect(UVRect.X * texture.Width, UVRect.Y * texture.Height, UVRect.Width * texture.Width, UVRect.Height * texture.Height);
        Draw2D.Texture(texture, source, guiRect, DrawColor);
    }
}
