using Client.Media.Loading;
using Runtime.Rendering;
using Runtime.UIDocuments;

namespace Client.Media.Players;

/// <summary>Frames as the background image of a UI-document element.</summary>
public sealed class DocumentElementFrameRenderer(VisualElement? element) : IFrameRenderer
{
    public bool IsValid => element != null;

    public void ApplyFrame(Texture texture, AnimatedMediaHandle.MediaType mediaType)
    {
        if (element != null) element.Style.BackgroundImage = texture;
    }
}
