/*
 * Selects how a texture is sampled; Texture.Filter passes anything but Point and Trilinear to
 * raylib as bilinear.
 */
namespace Runtime.Rendering;

public enum TextureFilter
{
    Point,
    Bilinear,
    Trilinear,
}
