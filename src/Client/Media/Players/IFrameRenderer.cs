using Client.Media.Loading;
using Runtime.Rendering;

namespace Client.Media.Players;

/// <summary>A target that shows one frame at a time. The media type is passed along for information.</summary>
public interface IFrameRenderer
{
    void ApplyFrame(Texture texture, AnimatedMediaHandle.MediaType mediaType);

    bool IsValid { get; }
}
