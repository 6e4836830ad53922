/*
 * Puts each frame straight on the element and holds nothing that needs releasing.
 */
using Client.Media.Loading;
using Runtime.Canvas;
using Runtime.Rendering;

namespace Client.Media.Players;

/// <summary>Frames on a canvas raw-image element.</summary>
public sealed class RawImageFrameRenderer(UIRawImage image) : IFrameRenderer
{
    /// <summary>
    /// Once false, GeneralAnimatedFramesPlayer ends playback at its next step.
    /// </summary>
    public bool IsValid => image.IsAlive;

    public void ApplyFrame(Texture texture, AnimatedMediaHandle.MediaType mediaType)
    {
        if (image.IsAlive) image.Texture = texture;
    }
}
