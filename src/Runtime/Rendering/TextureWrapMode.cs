namespace Runtime.Rendering;

/// <summary>How reads outside a texture resolve: the nearest edge pixel, or the texture tiled.</summary>
public enum TextureWrapMode
{
    Clamp = 0,
    Repeat = 1,
}
