namespace Runtime.UIDocuments;

/// <summary>How the markup loader makes an element of one tag: create it with its defaults, then apply the attributes
/// the element reads itself (after the common ones: name, class, style, picking-mode, focusable, enabled, text).</summary>
public sealed record UIElementFactory(string Tag, Func<VisualElement> Create, Action<VisualElement, MarkupAttributes>? Init = null);
