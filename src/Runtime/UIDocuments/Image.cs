using System.Numerics;
using Runtime.Rendering;

namespace Runtime.UIDocuments;

/// <summary>Draws a texture stretched over its content box, tinted; without a size of its own it takes the texture's.</summary>
public class Image : VisualElement
{
    private Texture? _texture;

    public Image() => PickingMode = PickingMode.Ignore;

    public Texture? Texture
    {
        get => _texture;
        set
        {
            if (ReferenceEquals(_texture, value)) return;
            _texture = value;
            MarkLayoutDirty();
        }
    }

    public Color Tint { get; set; } = Color.White;

    protected internal override Vector2? MeasureContent(float maxWidth) =>
        _texture is { } t ? new Vector2(t.Width, t.Height) : null;

    protected internal override void DrawContent(UIDrawContext context)
    {
        if (_texture is { IsValid: true } t) context.Image(t, new Geometry.Rect(0, 0, Layout.Width, Layout.Height), Tint);
    }
}
