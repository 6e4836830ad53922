using Client.Media.Loading;
using Runtime.Rendering;

namespace Client.Media.Players;

/// <summary>Frames on a material's texture property. The offset property name is kept for the material's owner; the
/// renderer does not write it.</summary>
public sealed class MaterialFrameRenderer(Material? material, string texturePropertyName, string offsetPropertyName) : IFrameRenderer
{
    public string TexturePropertyName { get; } = texturePropertyName;
    public string OffsetPropertyName { get; } = offsetPropertyName;
    public Material? Material => material;

    public bool IsValid => material != null;

    public void ApplyFrame(Texture texture, AnimatedMediaHandle.MediaType mediaType) => material?.SetTexture(TexturePropertyName, texture);
}
