using Runtime.UIDocuments;

namespace Client.Presentation.Widgets;

/// <summary>A plain element declared in markup by the content screens; no children, classes or behaviour of its own.</summary>
internal sealed class HorizontalSwiper : VisualElement
{
    public override string TypeName => nameof(HorizontalSwiper);
}
